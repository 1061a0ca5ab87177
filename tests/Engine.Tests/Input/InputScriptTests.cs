/*
 * Exercises a text format for timed input, from parsing to playback and recording.
 * InputScript.Parse turns lines of time, action and value into entries, or throws an
 * InputScriptException that names the place. InputScriptPlayer takes such a script, is moved on
 * with Advance and is then asked for the state at that time, so the order of the Advance calls is
 * part of each test. The last test closes the circle: what InputScriptWriter writes must parse and
 * play back unchanged.
 */
using System.Numerics;
using Kavel.Engine.Input;
using Xunit;

namespace Kavel.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// Parse gets known.Contains as its test for action names; "Jump" is left out so that one case
    /// can fail on it.
    /// </summary>
    private static readonly HashSet<string> known = new() { "Pedal", "Brake", "Rotate", "Tricks" };

    [Fact]
    public void Parse_ReadsButtonsAxesAndComments()
    {
        var script = InputScript.Parse("""
            # warm-up
            0 Pedal 1
            1.5 Rotate -1,0.25   # lean back

            2 Pedal 0
            """, "ride.txt", known.Contains);

        Assert.Equal(3, script.Entries.Count);
        Assert.Equal(new InputScriptEntry(0, "Pedal", new Vector2(1, 0), 2), script.Entries[0]);
        Assert.Equal(new InputScriptEntry(1.5, "Rotate", new Vector2(-1, 0.25f), 3), script.Entries[1]);
        Assert.Equal(2, script.Duration);
    }

    /// <summary>
    /// Only a time earlier than the one before is refused; equal times are legal, as the player
    /// test below relies on.
    /// </summary>
    [Theory]
    [InlineData("0 Pedal", 1, "expected")]
    [InlineData("x Pedal 1", 1, "not a time")]
    [InlineData("-1 Pedal 1", 1, "not a time")]
    [InlineData("NaN Pedal 1", 1, "not a time")]
    [InlineData("2 Pedal 1\n1 Pedal 0", 2, "earlier")]
    [InlineData("0 Jump 1", 1, "unknown action 'Jump'")]
    [InlineData("0 Rotate 1;0", 1, "not a value")]
    [InlineData("# ok\n0 Rotate 1,", 2, "not a value")]
    public void Parse_RejectsBadLine_NamingFileLineAndReason(string text, int line, string reason)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "ride.txt", known.Contains));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"ride.txt:{line}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Load_MissingFile_SaysWhichFile()
    {
        var path = Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}.txt");
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void Player_HoldsEachValueUntilItsNextLine()
    {
        // Both lines at 0.5 must take effect in the same Advance.
        var player = new InputScriptPlayer(InputScript.Parse("0.5 Pedal 1\n0.5 Brake 1\n1 Pedal 0\n1.2 Rotate 0,1"));

        player.Advance(0.4);
        Assert.False(player.IsPressed("Pedal"));
        player.Advance(0.5);
        Assert.True(player.IsPressed("Pedal"));
        Assert.True(player.IsPressed("Brake"));
        player.Advance(1.1);
        Assert.False(player.IsPressed("Pedal"));
        Assert.True(player.IsPressed("Brake"));
        // Rotate has no line before 1.2, so at 1.1 it still reads zero.
        Assert.Equal(Vector2.Zero, player.Get("Rotate"));
        player.Advance(0.2); // the clock never runs back
        Assert.False(player.IsPressed("Pedal"));
        player.Advance(5);
        Assert.Equal(new Vector2(0, 1), player.Get("Rotate"));
        Assert.True(player.Finished);
    }

    [Fact]
    public void Player_APressLetGoWithinOneAdvance_StillWentDown_AndOnlyThere()
    {
        var player = new InputScriptPlayer(InputScript.Parse("0.503 Brake 1\n0.507 Brake 0\n0.6 Pedal 1\n", "taps", known.Contains));
        player.Advance(0.5);
        Assert.False(player.WentDown("Brake"));
        // The press at 0.503 and the release at 0.507 both fall between 0.5 and 0.51, so the final
        // state is up and only WentDown can show the tap.
        player.Advance(0.51);
        Assert.False(player.IsPressed("Brake"));
        Assert.True(player.WentDown("Brake"));
        Assert.False(player.WentDown("Pedal"));
        // A line at exactly the new time counts as reached, and WentDown forgets presses from
        // earlier advances.
        player.Advance(0.6);
        Assert.False(player.WentDown("Brake"));
        Assert.True(player.WentDown("Pedal"));
        Assert.True(player.IsPressed("Pedal"));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Recording_PlaysBackOnTheFramesItWasRecordedIn(int fps)
    {
        // Presses change on arbitrary frames; the recording must reproduce each frame's values exactly.
        var frames = new List<(double Time, float Pedal, Vector2 Rotate)>();
        // Adding 1.0 / fps over and over gives times with long fractions. They must survive the
        // trip through text, or a change could land one frame late.
        double t = 0;
        for (int i = 0; i < 400; i++)
        {
            // Down for frames 0–6, up for 7–20, down again from 21; Rotate changes every 11
            // frames, so the two mostly change on different frames.
            float pedal = (i / 7 % 3) == 0 ? 1 : 0;
            var rotate = (i / 11 % 4) switch { 0 => Vector2.Zero, 1 => new Vector2(1, 0), 2 => new Vector2(-0.5f, 0.25f), _ => new Vector2(0, -1) };
            frames.Add((t, pedal, rotate));
            t += 1.0 / fps;
        }

        var text = new StringWriter();
        using (var writer = new InputScriptWriter(text))
            foreach (var f in frames)
            {
                writer.Write(f.Time, "Pedal", f.Pedal);
                writer.Write(f.Time, "Rotate", f.Rotate);
            }

        var player = new InputScriptPlayer(InputScript.Parse(text.ToString(), "recording", known.Contains));
        foreach (var f in frames)
        {
            player.Advance(f.Time);
            Assert.Equal(f.Pedal, player.Get("Pedal").X);
            Assert.Equal(f.Rotate, player.Get("Rotate"));
        }
    }
}
