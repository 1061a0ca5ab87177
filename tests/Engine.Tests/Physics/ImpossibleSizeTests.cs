using System.Numerics;
using Kavel.Engine.Physics;
using Kavel.Engine.Scenes;
using Kavel.Engine.Tests.Scenes;

namespace Kavel.Engine.Tests.Physics;

/// <summary>Sizes and masses no body or collider can take: refused when a file is read, held in range when code sets them.</summary>
public sealed class ImpossibleSizeTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly PhysicsRig rig = new();

    public void Dispose()
    {
        rig.Dispose();
        content.Dispose();
    }

    [Theory]
    [InlineData("SphereCollider", "radius", "-1e9")]
    [InlineData("SphereCollider", "radius", "-0.5")]
    [InlineData("SphereCollider", "radius", "1e9")] // finite, but beyond what the broad phase holds
    [InlineData("BoxCollider", "size", "[1, -2, 1]")]
    [InlineData("BoxCollider", "size", "[1e7, 1, 1]")]
    [InlineData("Rigidbody", "mass", "-3")]
    [InlineData("Rigidbody", "mass", "1e12")]
    public void AValueNoBodyCanTake_IsRefusedWhenTheFileIsRead_NamingFileObjectAndField(string type, string field, string value)
    {
        content.Resource("Props/Bad.prefab.json", $$"""
            { "name": "Bad", "children": [ { "name": "Part", "components": [ { "$type": "{{type}}", "{{field}}": {{value}} } ] } ] }
            """);
        var e = Assert.Throws<ContentException>(() => Resources.Load<SceneObject>("Props/Bad"));
        Assert.Contains("Props/Bad.prefab.json", e.Message);
        Assert.Contains("'Bad/Part'", e.Message);
        Assert.Contains($"{type}.{field}", e.Message);
        Assert.Contains("must be a number from", e.Message);
    }

    [Fact]
    public void InRangeValues_StillLoad()
    {
        content.Resource("Props/Good.prefab.json", """
            { "name": "Good", "components": [ { "$type": "SphereCollider", "radius": 0 }, { "$type": "Rigidbody", "mass": 0 } ],
              "children": [ { "name": "Box", "components": [ { "$type": "BoxCollider", "size": [100000, 0.01, 3] } ] } ] }
            """);
        Assert.NotNull(Resources.Load<SceneObject>("Props/Good"));
    }

    [Fact]
    public void AHugeRadiusSetByCode_NeitherBreaksTheStep_NorTheShutdown()
    {
        var wheel = PhysicsRig.Sphere("Wheel", new Vector3(0, 2, 0));
        wheel.GetComponent<SphereCollider>()!.radius = 1e9f; // what a wheel radius of -1e9 once became
        rig.Steps(20);
        Assert.True(float.IsFinite(wheel.position.Y));
        // Tearing the world down removes only the shapes the body took.
        rig.Dispose();
    }
}
