using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The first start's brightness page: a faint mark on black and the brightness slider; the player slides
/// until the mark is barely visible and presses Done, which keeps the value. It shows only while no
/// brightness is stored, so it comes once; the options pages change the value later.
/// </summary>
public sealed class BrightnessCalibration : Behaviour
{
    /// <summary>The mark's grey on black: at the middle brightness it shows faintly, at none it is lost in the black.</summary>
    public static readonly Color MarkColor = new(2f / 255f, 2f / 255f, 2f / 255f, 1f);

    public Button? doneButton;
    public GameStartMenu? menu;

    Action? onDone;

    /// <summary>The first-start rule: the page is asked for while the player has never chosen a brightness.</summary>
    public static bool IsNeeded(GameOptions options) => !options.IsStored(GameOptions.Brightness);

    protected override void Start()
    {
        onDone = Done;
        doneButton?.OnClick.AddListener(onDone);
    }

    protected override void OnDestroy()
    {
        if (onDone != null) doneButton?.OnClick.RemoveListener(onDone);
    }

    /// <summary>Keeps the brightness as it is now and goes on to the main page.</summary>
    public void Done()
    {
        GameOptions.Of(World).Keep(GameOptions.Brightness);
        Prefs.Flush();
        Log.Info("Brightness set to " + GameOptions.Brightness.Show(GameOptions.Of(World).Get(GameOptions.Brightness)) + ".");
        if (menu != null) menu.EnableMainMenu();
        else SceneObject.SetActive(false);
    }
}
