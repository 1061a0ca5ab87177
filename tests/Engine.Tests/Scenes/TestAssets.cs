/*
 * Declares the assets and plain values that tests fill from JSON, with TestLevel gathering many
 * field kinds in one class: numbers, vectors, lists, nested values, links to other assets and
 * members not meant for files.
 */
using System.Numerics;
using Kavel.Engine.Scenes;

// Small asset and value types the loader tests read from files.
namespace Kavel.Engine.Tests.Scenes
{
    public enum TestSurface { Dirt, Rock, Grass }

    public sealed class TestLevel : DataAsset
    {
        public string levelName = "";
        public int pointValue;
        public float topSpeed;
        public bool unlocked;
        public TestSurface surface;
        public Vector2 size;
        public Vector3 spawn;
        public Quaternion facing = Quaternion.Identity;
        public Color tint;
        public int[] thresholds = [];
        public List<TestStep> steps = new();
        public TestStep bonus = new();
        public TestPoint anchor;
        public TestLevel? next;
        public List<TestLevel> related = new();
        public TestReward? reward;
        public int? optionalLimit;
        public Action? notAuthored;
        /// <summary>
        /// Private, so it is open to files only through the attribute; the field below has none.
        /// </summary>
        [SerializeField] private float secret;
        private float notAuthoredEither;

        public float Secret => secret;
        public float NotAuthoredEither => notAuthoredEither;
        public string Label { get; set; } = "";
    }

    public sealed class TestStep
    {
        public string trickName = "";
        public int count;
    }

    public struct TestPoint
    {
        public float x;
        /// <summary>
        /// Null in a default TestPoint, since a struct has no initialiser here, unlike the lists in
        /// TestLevel.
        /// </summary>
        public List<int> marks;
    }

    /// <summary>
    /// Being abstract, it can only be filled by creating a subclass such as StarReward.
    /// </summary>
    public abstract class TestReward
    {
        public int weight;
    }

    public sealed class StarReward : TestReward
    {
        public int stars;
    }

    public sealed class OtherAsset : DataAsset
    {
        public int value;
    }

    public abstract class AbstractAsset : DataAsset
    {
    }
}

namespace Kavel.Engine.Tests.Scenes.TwinA
{
    /// <summary>
    /// Shares its simple name with the class in TwinB, so only the full name tells them apart.
    /// </summary>
    public sealed class Twin : DataAsset
    {
    }
}

namespace Kavel.Engine.Tests.Scenes.TwinB
{
    public sealed class Twin : DataAsset
    {
    }
}
