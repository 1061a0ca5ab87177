using System.Numerics;

namespace Kavel.Game.Tricks;

public sealed partial class DataLogger
{
    /// <summary>The chain of tricks between two clean landings.</summary>
    public sealed partial class Combo
    {
        private readonly DataLogger owner;

        internal Combo(DataLogger owner, float startTime)
        {
            this.owner = owner;
            this.startTime = startTime;
        }

        /// <summary>Run time when the combo began.</summary>
        public float startTime;

        /// <summary>Events in the order they began.</summary>
        public readonly List<LogEvent> EventLog = new();

        /// <summary>Distinct air tricks, by trick name.</summary>
        public readonly Dictionary<string, Trick> TrickLog = new(StringComparer.Ordinal);

        /// <summary>Half spins, keyed by the start time of the event that carries them.</summary>
        public readonly Dictionary<float, int> SpinLog = new();

        public readonly Dictionary<float, int> BackflipLog = new();

        public readonly Dictionary<float, int> FrontflipLog = new();

        public LogEvent? activeGroundTrick;
        public LogEvent? activeAirTrick;
        public bool manualActive;
        public bool noseManualActive;
        public float spinStart;
        public float frontflipStart;
        public float backflipStart;
        public Vector3 prevPositionFrontWheel;
        public Vector3 prevPositionRearWheel;

        internal DataLogger Owner => owner;

        internal Dictionary<float, int> SpinMap(BikeSpin kind) => kind switch
        {
            BikeSpin.Backflip => BackflipLog,
            BikeSpin.Frontflip => FrontflipLog,
            _ => SpinLog,
        };
    }
}
