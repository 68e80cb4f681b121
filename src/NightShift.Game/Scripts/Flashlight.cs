using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The player's hand-held flashlight and main weapon. The trigger of the holding hand switches it;
/// every switch-on casts five short rays along the beam and flashes what they hit. The battery drains
/// every second (faster with the beam on), dims the beam from 30 down, cuts it at 0, and is recharged
/// by shaking the flashlight in the hand that holds it.
/// </summary>
public sealed class Flashlight : Behaviour
{
    const float FullIntensity = 15f;
    const float DimThreshold = 30f;
    const float FlashThreshold = 20f;
    const float FlashRayLength = 10f;
    const float FlashSpread = 10f;
    const float BatteryTickSeconds = 1f;

    static readonly Quaternion YawRight = MathUtil.Euler(0f, FlashSpread, 0f);
    static readonly Quaternion YawLeft = MathUtil.Euler(0f, -FlashSpread, 0f);
    static readonly Quaternion PitchDown = MathUtil.Euler(FlashSpread, 0f, 0f);
    static readonly Quaternion PitchUp = MathUtil.Euler(-FlashSpread, 0f, 0f);

    public SceneObject? flashlightModel;
    public Light? spotlight;
    public AudioSource? audioSource;
    public AudioClip? shakeSound;
    public XRGrabInteractable? grabInteractable;
    public bool isFlashlightOn;
    public float batteryLife = 100f;
    public float dischargeRate = 1f;
    public float flashDischargeAmount = 10f;
    public float dischargeTimer;
    public Light? batteryLight;
    public float continuousDischargeRate = 0.5f;
    public SceneObject? batteryModel;
    public ControllerVelocity? controllerVelocity;
    public float shakeThreshold = 150f;
    public float shakeRechargeTimer;
    public float shakeRechargeInterval = 0.5f;
    public float batteryRechargeAmount = 10f;

    Action<InteractionEventArgs>? activateHandler;

    /// <summary>The beam's intensity right now (the light manager restores it after a flicker); 0 without a beam.</summary>
    public float GetCurrentLightIntensity()
    {
        if (spotlight == null) return 0f;
        float intensity = spotlight.Intensity;
        Log.Info("Current light intensity: " + NumberText.Default(intensity));
        return intensity;
    }

    protected override void Start()
    {
        grabInteractable = GetComponent<XRGrabInteractable>();

        if (spotlight != null)
        {
            spotlight.Intensity = FullIntensity;
            spotlight.Enabled = isFlashlightOn;
        }

        if (grabInteractable != null)
        {
            activateHandler = OnActivate;
            grabInteractable.Activated.AddListener(activateHandler);
        }
        else
        {
            Log.Warning($"Flashlight on '{SceneObject.Name}' has no grab interactable; it cannot be switched by hand.");
        }

        CreateBatteryIndicator();
    }

    protected override void OnDestroy()
    {
        if (grabInteractable.Exists() && activateHandler != null) grabInteractable!.Activated.RemoveListener(activateHandler);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;

        dischargeTimer += dt;
        if (dischargeTimer >= BatteryTickSeconds)
        {
            UpdateBatteryLife();
            dischargeTimer = 0f;
        }

        shakeRechargeTimer += dt;
        if (shakeRechargeTimer >= shakeRechargeInterval)
        {
            CheckForShakeRecharge();
            shakeRechargeTimer = 0f;
        }
    }

    void CreateBatteryIndicator()
    {
        if (batteryModel == null) return;
        batteryLight = batteryModel.GetComponent<Light>();
        if (batteryLight != null) return;
        batteryLight = batteryModel.AddComponent<Light>();
        batteryLight.Type = LightType.Point;
        batteryLight.Range = 1f;
        batteryLight.Intensity = 1f;
        batteryLight.Color = new Color(0f, 0.31f, 0f, 1f);
    }

    void OnActivate(InteractionEventArgs args)
    {
        if (grabInteractable != null && grabInteractable.IsSelected) ToggleFlashlight();
    }

    void ToggleFlashlight()
    {
        isFlashlightOn = !isFlashlightOn;
        if (spotlight != null) spotlight.Enabled = isFlashlightOn;
        audioSource?.Play();
        // Switching on never looks at the charge: an empty flashlight lights a dark beam until the next tick.
        if (isFlashlightOn) FlashAnimatronic();
    }

    /// <summary>Five rays along the beam; every ray that hits a creature flashes it and costs charge, so one
    /// creature filling the beam is flashed once per ray.</summary>
    void FlashAnimatronic()
    {
        if (batteryLife <= FlashThreshold) return;
        if (spotlight == null) return;

        Vector3 origin = spotlight.Transform.Position;
        Vector3 f = spotlight.Transform.Forward;
        // About the world axes, not the beam's: a beam along world X gets two copies of F from the pitch pair.
        FlashRay(origin, f);
        FlashRay(origin, MathUtil.Rotate(YawRight, f));
        FlashRay(origin, MathUtil.Rotate(YawLeft, f));
        FlashRay(origin, MathUtil.Rotate(PitchDown, f));
        FlashRay(origin, MathUtil.Rotate(PitchUp, f));
    }

    void FlashRay(Vector3 origin, Vector3 direction)
    {
        if (!Physics.Raycast(origin, direction, out RaycastHit hit, FlashRayLength)) return;
        var target = hit.Collider.SceneObject;

        var flashable = target.GetComponent<IFlashable>();
        if (flashable != null)
        {
            flashable.Flash();
            batteryLife = MathUtil.Clamp(batteryLife - flashDischargeAmount, 0f, 100f);
        }

        // Easter eggs are found for free.
        target.GetComponent<IEasterEgg>()?.Flash();
    }

    void UpdateBatteryLife()
    {
        float charge = batteryLife - continuousDischargeRate;
        if (isFlashlightOn) charge -= dischargeRate;
        batteryLife = MathUtil.Clamp(charge, 0f, 100f);

        // Above 30 the intensity is left as it was, so a recharged flashlight stays dim until it falls to 30 again.
        if (batteryLife <= DimThreshold && spotlight != null)
            spotlight.Intensity = FullIntensity * MathUtil.Clamp01(batteryLife / DimThreshold);

        if (batteryLife <= 0f)
        {
            isFlashlightOn = false;
            if (spotlight != null) spotlight.Enabled = false;
        }

        UpdateBatteryLightIntensity();
    }

    void UpdateBatteryLightIntensity()
    {
        if (batteryLight == null) return;
        float t = MathUtil.Clamp01(batteryLife / 100f);
        batteryLight.Intensity = t;
        batteryLight.Color = new Color(0.8f * (1f - t), 0.8f * t, 0f, 1f);
        batteryLight.Range = 0.5f + 0.5f * t;
    }

    void CheckForShakeRecharge()
    {
        if (controllerVelocity == null || grabInteractable == null || !grabInteractable.IsSelected) return;
        var interactor = grabInteractable.FirstInteractorSelecting;
        if (interactor == null) return;

        var left = World.Find("Left Controller");
        var right = World.Find("Right Controller");
        if (left == null || right == null) return;

        var held = interactor.Transform;
        bool inLeft = held.IsChildOf(left.Transform);
        bool inRight = held.IsChildOf(right.Transform);

        if (inLeft && controllerVelocity.leftHandVelocity.Length() + controllerVelocity.leftHandAcceleration.Length() > shakeThreshold)
        {
            RechargeBattery();
            PlayShakeSound();
            return;
        }
        if (inRight && controllerVelocity.rightHandVelocity.Length() + controllerVelocity.rightHandAcceleration.Length() > shakeThreshold)
        {
            RechargeBattery();
            PlayShakeSound();
        }
    }

    void RechargeBattery()
    {
        float old = batteryLife;
        batteryLife = MathUtil.Clamp(old + batteryRechargeAmount, 0f, 100f);
        // An empty, switched-off flashlight comes back on by itself (intensity and indicator follow at the next tick).
        if (!isFlashlightOn && old <= 0f && batteryLife > 0f) ToggleFlashlight();
    }

    void PlayShakeSound()
    {
        if (audioSource != null && shakeSound != null) audioSource.PlayOneShot(shakeSound);
    }
}
