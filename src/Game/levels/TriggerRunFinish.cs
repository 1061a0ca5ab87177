#if KAVEL_RUN_RULES
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Camera;
using Kavel.Game.Core;
using Kavel.Game.Ui;

namespace Kavel.Game.Levels;

/// <summary>The finish line: completes the run once, unless the bike has crashed or the run is already over.</summary>
public sealed class TriggerRunFinish : TriggerZoneObject
{
    private const float CamZoneDelay = 0.3f;

    private static TriggerRunFinish? instance;

    /// <summary>The live finish line of the loaded scene; null when there is none or it was destroyed.</summary>
    public static TriggerRunFinish? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>A camera zone that frames the finish; driven by the finish line alone.</summary>
    public CamZone? camZone;

    /// <summary>Brake the rear wheel on crossing.</summary>
    public bool applyBrakes;

    protected override void Start()
    {
        if (Instance is not null && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        ZoneSetup();
        if (camZone is not null)
        {
            var box = camZone.GetComponent<BoxCollider>();
            if (box is not null)
                box.enabled = false;
            camZone.forceEnabled = true;
            camZone.slowTime = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsBike(other) || Instance != this)
            return;
        var gm = GameManager.Instance;
        if (gm is null || gm.RunFinished)
            return;
        var bike = bikeController ?? gm.BikeController;
        if (bike is not null && bike.Crashed)
            return;

        if (camZone is not null)
        {
            camZone.waiting = true;
            camZone.StartRoutine(camZone.DelayedTrigger(other, CamZoneDelay));
            if (!camZone.trackTarget)
                CameraController.Instance?.ClearFocusTarget();
        }
        if (applyBrakes && bike?.RearWheel is { } rear)
            rear.IsBraking = true;
        gm.OnLevelComplete.Invoke();
        UIManager.ShowUI("EndLevel", shown => Log.Debug("TriggerRunFinish :: Show EndLevel UI : " + (shown ? "True" : "False")), true);
    }
}
#endif
