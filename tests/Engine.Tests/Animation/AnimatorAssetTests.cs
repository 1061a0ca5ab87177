/*
 * Takes a controller and its clip from JSON assets through loading, reference resolving and
 * playback. The controller waits in a state without a clip until a trigger moves it to Hop, whose
 * clip drives the child named in the curve's path. The pose and the behaviour's total then show
 * that the loaded values were used.
 */
using Kavel.Engine.Animation;
using Kavel.Engine.Scenes;
using Kavel.Engine.Tests.Scenes;

namespace Kavel.Engine.Tests.Animation;

public class AnimatorAssetTests
{
    [Fact]
    public void ControllerAndClips_LoadFromAssetFiles_AndPlay()
    {
        using var content = new ContentFolder();
        content.Resource("Rider/Anim/Hop.asset.json", """
            { "$type": "AnimationClip", "length": 0.5,
              "curves": [ { "path": "Hips", "position": [[0, 0, 1, 0], [0.5, 0, 1.5, 0]], "rotation": [[0, 0, 0, 0], [0.5, 0, 0, 30]] } ] }
            """);
        // The clip is referred to by its resource path without the file extension, so it must
        // match the path registered above.
        content.Resource("Rider/Rider.asset.json", """
            { "$type": "AnimatorController",
              "parameters": [ { "name": "BunnyHop", "type": "Trigger" } ],
              "layers": [ { "name": "Base", "states": [
                  { "name": "Ride", "transitions": [ { "destinationState": "Hop", "duration": 0,
                      "conditions": [ { "parameter": "BunnyHop", "mode": "If" } ] } ] },
                  { "name": "Hop", "clip": "Rider/Anim/Hop",
                    "behaviours": [ { "$type": "CountingBehaviour", "step": 5 } ] } ] } ] }
            """);
        using var rt = new Runtime(new HeadlessBackend(10));
        var controller = Resources.Load<AnimatorController>("Rider/Rider")!;
        var root = new SceneObject("Rider");
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(root.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        rt.RunFrame();
        animator.SetTrigger("BunnyHop");
        rt.RunFrame();
        rt.RunFrame();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hop"));
        // The first frame after the trigger switches to Hop at time 0 and the second advances it
        // by 0.1 s. Height rises from 1 to 1.5 over 0.5 s, which gives 1.1.
        Assert.Equal(1.1f, hips.Transform.LocalPosition.Y, 3);
        // The total equals one step of 5, so the step came from the asset; Assert.Single also
        // requires that there is just one such behaviour.
        Assert.Equal(5, Assert.Single(animator.GetBehaviours<CountingBehaviour>()).total);
    }
}
