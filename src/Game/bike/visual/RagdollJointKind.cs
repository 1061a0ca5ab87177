namespace Kavel.Game.Bike.Visual;

/// <summary>How a limp-body part hangs on its parent.</summary>
public enum RagdollJointKind
{
    /// <summary>No parent: the hips.</summary>
    Root,

    /// <summary>A ball joint: swing within a cone round the pose at the crash, twist about the bone within limits (hips, shoulders, spine, neck).</summary>
    Swing,

    /// <summary>A hinge that bends one way from straight (knees, elbows).</summary>
    Bend,

    /// <summary>A hinge with a range either way of the pose at the crash (ankles).</summary>
    Hinge,
}
