using Kavel.Engine;
using Kavel.Game.Bike.Rider;

namespace Kavel.Game.Bike.Visual;

/// <summary>
/// For the rider showcase scene: plays each trick of <see cref="tricks"/> in turn for
/// <see cref="holdSeconds"/>, with plain riding between; or holds just <see cref="only"/>
/// (also taken from the environment variable <c>KAVEL_SHOWCASE_TRICK</c>), for screenshots.
/// </summary>
/// <remarks>The bike stands on the ground, so the trick crash is kept off while a trick plays.</remarks>
public sealed class RiderPoseShowcase : Behaviour
{
    public string[] tricks =
    [
        "Trick_NoHander", "Trick_OneFooter", "Trick_NacNac", "Trick_CanCan", "Trick_Superman", "Trick_HeelClicker",
        "Trick_SeatGrab", "Trick_Tabletop", "Trick_Turndown", "Trick_BarSpin", "Trick_Tailwhip", "Trick_SuicideNoHander",
    ];

    public float holdSeconds = 1.5f;
    public float firstDelay = 1f;

    /// <summary>A single trick to hold from <see cref="firstDelay"/> on, instead of the cycle.</summary>
    public string only = "";

    private RiderController? rider;
    private string? current;
    private float timer;
    private int index = -1;

    /// <summary>The trick now held, or none between tricks.</summary>
    public string? Current => current;

    protected override void Awake()
    {
        if (Environment.GetEnvironmentVariable("KAVEL_SHOWCASE_TRICK") is { Length: > 0 } fromEnvironment)
            only = fromEnvironment;
    }

    protected override void Update()
    {
        rider ??= SceneObject.FindObjectOfType<RiderController>();
        if (rider is null || tricks.Length == 0)
            return;
        timer += Time.UnscaledDeltaTime;
        if (only.Length > 0)
        {
            if (current is null && timer >= firstDelay)
                rider.ToggleTrickAnim(current = only, true);
            return;
        }
        if (index < 0)
        {
            if (timer < firstDelay)
                return;
            timer = holdSeconds;
        }
        if (timer < holdSeconds)
            return;
        timer = 0f;
        if (current is not null)
        {
            rider.ToggleTrickAnim(current, false);
            current = null;
            return;
        }
        index = (index + 1) % tricks.Length;
        current = tricks[index];
        rider.ToggleTrickAnim(current, true);
    }

    protected override void LateUpdate()
    {
        rider?.ClearTrickDanger();
        if (rider?.animator is { IsDestroyed: false } a)
            a.SetBool(RiderController.TricksActiveParameter, false);
    }
}
