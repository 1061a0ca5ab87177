namespace Kavel.Engine.Ik;

/// <summary>The bones of a biped skeleton the full-body solver works on.</summary>
/// <remarks>
/// Expected hierarchy: <see cref="root"/> above <see cref="pelvis"/>; the spine bones in order from
/// the pelvis up, with the upper arms and the head below the last one; the thighs below the pelvis.
/// </remarks>
public sealed class BipedReferences
{
    /// <summary>The character's root (its facing defines "forward" for default bends).</summary>
    public Transform? root;

    /// <summary>The hips; the body effector moves it.</summary>
    public Transform? pelvis;

    /// <summary>Spine bones from the pelvis upward (one or more).</summary>
    public Transform[] spine = [];

    /// <summary>The head.</summary>
    public Transform? head;

    /// <summary>Left arm: shoulder joint, elbow, hand.</summary>
    public Transform? leftUpperArm, leftForearm, leftHand;

    /// <summary>Right arm: shoulder joint, elbow, hand.</summary>
    public Transform? rightUpperArm, rightForearm, rightHand;

    /// <summary>Left leg: hip joint, knee, foot.</summary>
    public Transform? leftThigh, leftCalf, leftFoot;

    /// <summary>Right leg: hip joint, knee, foot.</summary>
    public Transform? rightThigh, rightCalf, rightFoot;

    /// <summary>True when every bone is set (at least one spine bone).</summary>
    public bool IsFilled =>
        root is not null && pelvis is not null && spine.Length > 0 && spine.All(s => s is not null) && head is not null
        && leftUpperArm is not null && leftForearm is not null && leftHand is not null
        && rightUpperArm is not null && rightForearm is not null && rightHand is not null
        && leftThigh is not null && leftCalf is not null && leftFoot is not null
        && rightThigh is not null && rightCalf is not null && rightFoot is not null;

    /// <summary>
    /// Fills the references from bone names below <paramref name="root"/>: "Hips", "Spine", "Chest",
    /// "Head", and per side ("L_"/"R_") "UpperArm", "Forearm", "Hand", "Thigh", "Calf", "Foot".
    /// </summary>
    public static BipedReferences FromNames(Transform root)
    {
        Transform? F(string n) => root.FindDeep(n);
        var spine = new List<Transform>();
        foreach (var n in new[] { "Spine", "Chest" })
            if (F(n) is { } t)
                spine.Add(t);
        return new BipedReferences
        {
            root = root, pelvis = F("Hips"), spine = spine.ToArray(), head = F("Head"),
            leftUpperArm = F("L_UpperArm"), leftForearm = F("L_Forearm"), leftHand = F("L_Hand"),
            rightUpperArm = F("R_UpperArm"), rightForearm = F("R_Forearm"), rightHand = F("R_Hand"),
            leftThigh = F("L_Thigh"), leftCalf = F("L_Calf"), leftFoot = F("L_Foot"),
            rightThigh = F("R_Thigh"), rightCalf = F("R_Calf"), rightFoot = F("R_Foot"),
        };
    }
}
