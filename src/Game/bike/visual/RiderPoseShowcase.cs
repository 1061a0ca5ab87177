using Kavel.Engine;
using Kavel.Game.Bike.Rider;

namespace Kavel.Game.Bike.Visual;

/// <summary>For the rider showcase scene: holds each pose of <see cref="tricks"/> in turn for <see cref="holdSeconds"/>, with a plain riding pose between.</summary>
public sealed class RiderPoseShowcase : Behaviour
{
    public string[] tricks =
    [
        "Trick_NoHander", "Trick_OneFooter", "Trick_NacNac", "Trick_CanCan", "Trick_Superman", "Trick_HeelClicker",
        "Trick_SeatGrab", "Trick_Tabletop", "Trick_Turndown", "Trick_BarSpin", "Trick_Tailwhip", "Trick_SuicideNoHander",
    ];

    public float holdSeconds = 1.5f;
    public float firstDelay = 1f;

    private RiderController? rider;
    private string? current;
    private float timer;
    private int index = -1;

    /// <summary>The trick pose now held, or none between poses.</summary>
    public string? Current => current;

    protected override void Update()
    {
        rider ??= SceneObject.FindObjectOfType<RiderController>();
        if (rider is null || tricks.Length == 0)
            return;
        timer += Time.UnscaledDeltaTime;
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
}
