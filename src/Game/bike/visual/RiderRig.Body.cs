/*
 * Builds the rider's skeleton and kit from primitive shapes, then lets the kit be re-skinned.
 * BuildBody creates the bones from the hips outward, since each is placed in its parent's space,
 * and hangs the meshes on them. Track files a mesh's renderer under a kit part name as it is made,
 * and Dress later swaps materials through that same table. The limp body comes last because it
 * puts its bodies and colliders on the finished bones.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Game.Bikes;

namespace Kavel.Game.Bike.Visual;

public sealed partial class RiderRig
{
    /// <summary>
    /// Keys of the kit table. KitRenderers takes the same strings from callers, and an unknown one
    /// yields an empty list there, so a renamed key fails silently.
    /// </summary>
    private const string HELMET = "helmet", HEAD = "head", TORSO = "torso", LEGS = "legs", FEET = "feet";

    /// <summary>
    /// Only pieces passed through Track can be re-dressed. The collar, goggles, visor, gloves and
    /// cuffs are left out, so they keep the colours set here whatever Dress is given.
    /// </summary>
    private void BuildBody()
    {
        var helmet = Kit("Rider_Helmet", helmetColour, 0.7f);
        var visor = Kit("Rider_Visor", visorColour, 0.9f);
        var skin = Kit("Rider_Skin", skinColour, 0.2f);
        var jersey = Kit("Rider_Jersey", jerseyColour, 0.25f);
        var trim = Kit("Rider_JerseyTrim", jerseyTrimColour, 0.25f);
        var gloves = Kit("Rider_Gloves", gloveColour, 0.15f);
        var pants = Kit("Rider_Pants", pantsColour, 0.15f);
        var shoes = Kit("Rider_Shoes", shoeColour, 0.2f);

        Hips = Bone("Hips", Transform, Vector3.Zero);
        Track(LEGS, PartBuilder.Limb(Hips, "Pelvis", new Vector3(0.01f, 0.0f, -hipWidth * 0.7f), new Vector3(0.01f, 0.0f, hipWidth * 0.7f), 0.105f, pants));

        // Heights add up along the chain: the spine starts 0.06 above the hips and the arms hang
        // 0.06 below its top, so the shoulder joints lie exactly spineLength above the hips.
        Spine = Bone("Spine", Hips, new Vector3(0f, 0.06f, 0f));
        Track(TORSO, PartBuilder.Limb(Spine, "Torso", new Vector3(0f, 0.09f, 0f), new Vector3(0f, spineLength - 0.13f, 0f), 0.125f, jersey));
        Track(TORSO, PartBuilder.Limb(Spine, "Shoulders", new Vector3(0f, spineLength - 0.06f, -shoulderWidth + 0.04f), new Vector3(0f, spineLength - 0.06f, shoulderWidth - 0.04f), 0.075f, jersey));
        PartBuilder.Tube(Spine, "Collar", new Vector3(0f, spineLength - 0.05f, 0f), new Vector3(0f, spineLength, 0f), 0.07f, trim);

        Neck = Bone("Neck", Spine, new Vector3(0f, spineLength, 0f));
        Track(HEAD, PartBuilder.Tube(Neck, "NeckSkin", Vector3.Zero, new Vector3(0f, 0.08f, 0f), 0.05f, skin));
        Head = Bone("Head", Neck, new Vector3(0f, 0.06f, 0f));
        Track(HEAD, PartBuilder.Ball(Head, "Face", new Vector3(-0.01f, 0.1f, 0f), 0.095f, skin));
        // Full-face helmet: shell, chin bar, peak and goggles; the rider looks along −x.
        Track(HELMET, PartBuilder.Ball(Head, "Shell", new Vector3(0.012f, 0.12f, 0f), 0.125f, helmet));
        Track(HELMET, PartBuilder.Limb(Head, "ChinBar", new Vector3(-0.085f, 0.045f, -0.06f), new Vector3(-0.085f, 0.045f, 0.06f), 0.055f, helmet));
        Track(HELMET, PartBuilder.Box(Head, "Peak", new Vector3(-0.1f, 0.21f, 0f), new Vector3(0.09f, 0.012f, 0.19f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f), helmet));
        PartBuilder.Box(Head, "Goggles", new Vector3(-0.108f, 0.12f, 0f), new Vector3(0.04f, 0.05f, 0.17f), Quaternion.Identity, visor);
        PartBuilder.Box(Head, "Visor", new Vector3(-0.08f, 0.205f, 0f), new Vector3(0.05f, 0.006f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f), visor);

        LeftArm = Arm("L", -1f, jersey, gloves);
        RightArm = Arm("R", 1f, jersey, gloves);
        LeftLeg = Leg("L", -1f, pants, shoes);
        RightLeg = Leg("R", 1f, pants, shoes);

        // The limp body is made with the skeleton, held still, so it is in the physics world when the crash comes.
        Ragdoll = SceneObject.GetComponent<RiderRagdoll>() ?? SceneObject.AddComponent<RiderRagdoll>();
        // Needs the hips, spine, neck and all four limbs assigned. It returns without building if
        // one of those first three is null or if it has already made its parts.
        Ragdoll.Build(this);
        OfferRagdoll();
    }

    /// <summary>
    /// The side letter matters beyond naming: the limp body takes the first character of the upper
    /// arm bone's name to label all parts of that side. The z sign mirrors the limb, -1 for left
    /// and 1 for right.
    /// </summary>
    private Limb Arm(string side, float z, Material sleeve, Material glove)
    {
        var upper = Bone(side + "_UpperArm", Spine!, new Vector3(0f, spineLength - 0.06f, shoulderWidth * z));
        Track(TORSO, PartBuilder.Limb(upper, "Sleeve", Vector3.Zero, new Vector3(0f, -upperArmLength, 0f), 0.052f, sleeve));
        // Sits exactly one upper arm length down, where the limp body's spec puts the upper arm's
        // tip. Change the two together.
        var lower = Bone(side + "_LowerArm", upper, new Vector3(0f, -upperArmLength, 0f));
        Track(TORSO, PartBuilder.Limb(lower, "Forearm", Vector3.Zero, new Vector3(0f, -lowerArmLength + 0.03f, 0f), 0.042f, sleeve));
        var hand = Bone(side + "_Hand", lower, new Vector3(0f, -lowerArmLength, 0f));
        PartBuilder.Box(hand, "Glove", new Vector3(0f, -0.015f, 0f), new Vector3(0.085f, 0.075f, 0.06f), Quaternion.Identity, glove);
        PartBuilder.Tube(hand, "Cuff", new Vector3(0f, 0.03f, 0f), new Vector3(0f, 0.0f, 0f), 0.047f, glove);
        return new Limb(upper, lower, hand);
    }

    private Limb Leg(string side, float z, Material pants, Material shoe)
    {
        var upper = Bone(side + "_UpperLeg", Hips!, new Vector3(0f, -0.02f, hipWidth * z));
        Track(LEGS, PartBuilder.Limb(upper, "Thigh", Vector3.Zero, new Vector3(0f, -upperLegLength, 0f), 0.078f, pants));
        var lower = Bone(side + "_LowerLeg", upper, new Vector3(0f, -upperLegLength, 0f));
        Track(LEGS, PartBuilder.Limb(lower, "Shin", Vector3.Zero, new Vector3(0f, -lowerLegLength + 0.04f, 0f), 0.058f, pants));
        Track(LEGS, PartBuilder.Ball(lower, "KneePad", new Vector3(-0.035f, -0.02f, 0f), 0.066f, pants));
        var foot = Bone(side + "_Foot", lower, new Vector3(0f, -lowerLegLength, 0f));
        Track(FEET, PartBuilder.Box(foot, "Shoe", new Vector3(-0.04f, -0.045f, 0f), new Vector3(0.27f, 0.085f, 0.105f), Quaternion.Identity, shoe));
        // Tracked with the shoe, so dressing the feet replaces the rubber here too.
        Track(FEET, PartBuilder.Box(foot, "Sole", new Vector3(-0.04f, -0.085f, 0f), new Vector3(0.275f, 0.02f, 0.11f), Quaternion.Identity, PartBuilder.Rubber));
        return new Limb(upper, lower, foot);
    }

    /// <summary>
    /// Passing false keeps the bone's local values when it is parented, and the offset is then set
    /// in the parent's space. Unrotated bones leave arms and legs hanging straight down along -y.
    /// </summary>
    private Transform Bone(string name, Transform parent, Vector3 local)
    {
        var bone = new SceneObject(name) { Layer = SceneObject.Layer };
        bone.Transform.SetParent(parent, false);
        bone.Transform.LocalPosition = local;
        return bone.Transform;
    }

    private static Material Kit(string name, Color colour, float gloss) => new(name) { Color = colour, Glossiness = gloss };

    /// <summary>
    /// The renderer must be on the piece itself, not on a child: a null would be stored here and
    /// only throw once that part is dressed.
    /// </summary>
    private void Track(string part, SceneObject piece)
    {
        var renderer = piece.GetComponent<MeshRenderer>()!;
        // Makes a new collection for each addition, so a list already handed out by KitRenderers
        // does not grow.
        kit[part] = kit.TryGetValue(part, out var list) ? [.. list, renderer] : [renderer];
    }

    /// <summary>The renderers of one kit part ("helmet", "head", "torso", "legs", "feet").</summary>
    public IReadOnlyList<Renderer> KitRenderers(string part) => kit.TryGetValue(part, out var list) ? list : [];

    /// <summary>Dresses the rider from <paramref name="def"/>: each part it sets lends its renderer's material to that part of the kit; unset parts stay as they are.</summary>
    public void Dress(RiderDef def)
    {
        DressPart(HELMET, def.helmet);
        DressPart(HEAD, def.head);
        DressPart(TORSO, def.torso);
        DressPart(LEGS, def.legs);
        DressPart(FEET, def.feet);
    }

    /// <summary>
    /// Only the first mesh renderer found under the source counts, even on an inactive object, and
    /// its one material goes to all pieces of the part. A missing source, renderer or material
    /// leaves the part unchanged.
    /// </summary>
    private void DressPart(string part, SceneObject? source)
    {
        var material = source?.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.SharedMaterial;
        if (material is null || !kit.TryGetValue(part, out var renderers))
            return;
        // The material is shared with the source, not copied, so a later change to its properties
        // shows on both.
        foreach (var r in renderers)
            r.SharedMaterial = material;
    }
}
