/*
 * Checks keyframe clips in two ways: Sample is called directly for the pose at a given time, and a
 * TweenAnimator on a real object is triggered and run frame by frame. Both use the clip from Pop,
 * which lasts one second and has its peak halfway. Offsets are relative to where the object rests,
 * so the order of placing it and triggering matters.
 */
using System.Numerics;
using Kavel.Engine.Ui;

namespace Kavel.Engine.Tests.Ui;

public sealed class TweenAnimatorTests
{
    private static TweenClip Pop() => new()
    {
        trigger = "Play",
        keys =
        {
            new TweenKey { time = 0f, scale = new Vector2(0.5f, 0.5f), alpha = 0f },
            new TweenKey { time = 0.5f, scale = new Vector2(1.5f, 1.5f), alpha = 1f, offset = new Vector2(0, 20) },
            new TweenKey { time = 1f, scale = Vector2.One, alpha = 0f, offset = new Vector2(0, 40) },
        },
    };

    [Theory]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(0.25f, 1f, 0.5f)] // halfway between keys: the smooth curve is at 0.5
    [InlineData(0.5f, 1.5f, 1f)]
    [InlineData(2f, 1f, 0f)]
    public void Sample_EasesBetweenKeys_AndHoldsTheEnds(float t, float scale, float alpha)
    {
        // Time 0.25 is midway from the first key to the second: scale 0.5 to 1.5 gives 1 and alpha
        // 0 to 1 gives 0.5. Times -1 and 2 take the end keys.
        var pose = TweenAnimator.Sample(Pop(), t, new TweenKey());

        Assert.Equal(scale, pose.scale.X, 4);
        Assert.Equal(alpha, pose.alpha, 4);
    }

    [Fact]
    public void Trigger_PlaysTheClipOnTheObject_AndLeavesTheLastPose()
    {
        using var rig = new UiRig();
        var rect = UiFactory.CreateRect(rig.Canvas.Transform, "pop", new Vector2(100, 40));
        rect.anchoredPosition = new Vector2(10, 10);
        var anim = rect.SceneObject.AddComponent<TweenAnimator>();
        anim.clips.Add(Pop());

        Assert.False(anim.SetTrigger("Nope"));
        Assert.True(anim.SetTrigger("Play"));
        rig.Runtime.RunFrame();
        Assert.True(anim.IsPlaying);
        // With the frame above, 71 frames at 60 a second, enough to pass the clip's end at 1 s.
        for (int i = 0; i < 70; i++)
            rig.Runtime.RunFrame();

        Assert.False(anim.IsPlaying);
        Assert.Equal(new Vector3(1, 1, 1), rect.Transform.LocalScale);
        // The test adds no CanvasGroup itself; the animator has to supply one to fade the object.
        Assert.Equal(0f, rect.GetComponent<CanvasGroup>()!.alpha);
        // The resting place (10, 10) plus the last key's offset (0, 40). A second play that
        // started from here would end at (10, 90).
        Assert.Equal(new Vector2(10, 50), rect.anchoredPosition);

        // Playing again starts from the resting place, not from where the last play ended.
        anim.SetTrigger("Play");
        for (int i = 0; i < 70; i++)
            rig.Runtime.RunFrame();
        Assert.Equal(new Vector2(10, 50), rect.anchoredPosition);
    }
}
