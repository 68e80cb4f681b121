using System.Collections;
using System.Numerics;
using System.Text;
using NightShift.Host;

namespace NightShift.Game;

// Scanning: the beam rests on a scannable object, a glowing copy of it lights up, the percentage counts
// up over its scan time, and the screen shows what the scan found.
public sealed partial class Scanner
{
    public const string ScanSearchingText = "Scan in Progress...";
    const string MissingPart = "Missing part";
    const float ScanOverlayScale = 1.05f;
    readonly ProgressTexts scanProgress = new("Scanning in progress: {0:F0}%");

    /// <summary>Every frame while the trigger is held in scanner mode.</summary>
    void HandleScanning()
    {
        var scannable = CastBeam(scanTargetTransform, out var hit) ? hit.Collider.SceneObject.GetComponent<ScannableObject>() : null;
        if (scannable == null)
        {
            ResetScan();
            return;
        }
        if (scannable == currentScannableObject) return;
        if (RoutineRunning(scanRoutine))
        {
            StopRoutine(scanRoutine);
            RemoveOverlay();
        }
        currentScannableObject = scannable;
        scanTargetTransform = scannable.Transform;
        CreateOverlay(scannable);
        scanRoutine = StartRoutine(ScanObject(scannable));
    }

    /// <summary>The beam lost its object: back to searching (the loading sound goes on at its resting pitch).</summary>
    void ResetScan()
    {
        Show(ScanSearchingText);
        RemoveOverlay();
        currentScannableObject = null;
        scanTargetTransform = null;
        StopRoutine(scanRoutine);
        scanRoutine = null;
        SetLoadingPitch(1f);
    }

    IEnumerator ScanObject(ScannableObject scannable)
    {
        float elapsed = 0f;
        while (elapsed < scannable.scanTime)
        {
            elapsed += Time.DeltaTime;
            float progress = elapsed / scannable.scanTime;
            Show(scanProgress.For(progress * 100f));
            SetLoadingPitch(1f + progress);
            yield return null;
        }

        if (isScanning)
        {
            CompleteScanTask(scannable);
            Show(ScanReport(scannable));
            successAudioSource?.Play();
            scannable.PlayScanCompleteSound();
        }

        // The overlay stays on the object, which stays current: the beam must leave it before it is scanned again.
        isScanning = false;
        ShowBeam(false);
        scanTargetTransform = null;
        StopLoadingSound();
    }

    void CompleteScanTask(ScannableObject scannable)
    {
        var task = scannable.GetComponent<Task>();
        var manager = taskManagers.Get(World);
        if (task == null || manager == null) return;
        switch (task.category)
        {
            case TaskCategory.Scanning:
                manager.CompleteTask(task);
                break;
            case TaskCategory.CollectingData when !string.IsNullOrEmpty(scannable.secretData):
                Log.Info("Collected secret data: " + scannable.secretData);
                manager.CompleteTask(task);
                break;
            case TaskCategory.ListeningToAudioLogs when scannable.HasSound:
                Log.Info("Audio log detected!");
                manager.CompleteTask(task);
                break;
        }
    }

    /// <summary>What a finished scan shows; a broken repairable object lists its parts instead of its secrets.</summary>
    string ScanReport(ScannableObject scannable)
    {
        var text = new StringBuilder();
        var repairable = scannable.GetComponent<RepairableObject>();
        if (repairable != null)
        {
            text.Append("Name: ").Append(repairable.objectName).Append('\n');
            if (!repairable.isRepaired)
            {
                text.Append("Status: Needs Repair\nRequired Objects:\n");
                foreach (var part in repairable.requiredObjects)
                {
                    // An empty entry is listed as missing, never near.
                    string name = part.Exists() ? part!.Name : MissingPart;
                    text.Append("- ").Append(name).Append(repairable.IsNearby(part) ? " (Nearby)\n" : " (Not Nearby)\n");
                }
                return text.ToString();
            }
            text.Append("Status: Repaired\n").Append("Description: ").Append(scannable.description);
        }
        else
        {
            text.Append("Name: ").Append(scannable.objectName).Append("\nDescription: ").Append(scannable.description);
        }

        if (!string.IsNullOrEmpty(scannable.secretData) && !importantData.Contains(scannable.secretData))
        {
            text.Append("\nSecret Data: ").Append(scannable.secretData);
            importantData.Add(scannable.secretData);
        }
        if (scannable.HasSound) text.Append("\nSound detected!");
        return text.ToString();
    }

    /// <summary>Ends a scan at once: trigger released or mode switched.</summary>
    void StopScanning()
    {
        isScanning = false;
        ShowBeam(false);
        StopRoutine(scanRoutine);
        scanRoutine = null;
        Show("");
        RemoveOverlay();
        currentScannableObject = null;
        scanTargetTransform = null;
        StopLoadingSound();
    }

    /// <summary>A glowing copy of the scanned object's shape with a light of the scan's colour.</summary>
    void CreateOverlay(ScannableObject scannable)
    {
        // One highlight at a time: a finished scan's overlay goes when the next object lights up.
        RemoveOverlay();
        var mesh = scannable.OverlayMesh();
        var o = World.CreateObject("Overlay", scannable.Transform);
        o.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        o.Transform.LocalScale = new Vector3(ScanOverlayScale);
        if (mesh != null && scanningMaterial != null)
        {
            o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
            o.AddComponent<MeshRenderer>(r => { r.SharedMaterial = scanningMaterial; r.CastShadows = false; });
        }
        o.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = scanningMaterial?.Color ?? Color.White;
            l.Intensity = 2f;
            l.Range = 5f;
            l.SoftShadows = true;
        });
        overlayObject = o;
    }
}
