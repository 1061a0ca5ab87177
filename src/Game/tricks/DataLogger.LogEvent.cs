using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tricks;

public sealed partial class DataLogger
{
    public sealed partial class Combo
    {
        /// <summary>One trick of a combo: an air trick, a flip or spin event, or a ground trick.</summary>
        public sealed class LogEvent
        {
            public float startTime;

            /// <summary>Run time at the end; 0 while in progress.</summary>
            public float endTime;

            public string name;

            public TrickCategory trickCategory;

            /// <summary>Measured in counts (loops, flips) rather than seconds.</summary>
            public bool scoreTypeCount;

            /// <summary>For counted air tricks, the trick's loop length.</summary>
            public float loopTime;

            public bool tweaked;

            /// <summary>The bike rolled fakie when the event began.</summary>
            public bool fakie;

            /// <summary>Manual distance in metres; starts at 0.1.</summary>
            public float distance = 0.1f;

            public Vector3 startPos;

            public readonly DataLogger myDataLogger;

            /// <summary>Place in the run's log order (0 for the first event): what came before a challenge step began never counts for it.</summary>
            public int sequence;

            public LogEvent(DataLogger owner, float startTime, string name, TrickCategory category, bool scoreTypeCount)
            {
                myDataLogger = owner;
                this.startTime = startTime;
                this.name = name;
                trickCategory = category;
                this.scoreTypeCount = scoreTypeCount;
            }

            /// <summary>Seconds from start to end (or now), or for counted events the loops begun.</summary>
            public float GetLength()
            {
                float end = endTime != 0f ? endTime : myDataLogger.GetRunTime();
                float seconds = end - startTime;
                if (!scoreTypeCount)
                    return seconds;
                if (loopTime != 0f)
                    return MathF.Ceiling(seconds / loopTime);
                Log.Debug("DataLogger :: LogEvent.GetLength : Trick loopTime must be greater than zero!");
                return 0f;
            }
        }
    }
}
