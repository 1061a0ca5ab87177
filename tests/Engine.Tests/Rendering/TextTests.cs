/*
 * Checks the path from tagged text to placed pieces on the screen, and the components that use it.
 * RichText.Parse strips the tags and fills a list of styled runs over the plain text, and
 * TextLayout.Layout turns both into positioned pieces and a total size. FixedWidth replaces real
 * font metrics, so each expected position can be worked out by hand. Label and TextMesh keep the
 * parsed result and a version that changes with their text, while ScreenImage is checked only for
 * how it fits a picture into a rectangle.
 */
using Kavel.Engine.Rendering;

namespace Kavel.Engine.Tests.Rendering;

public sealed class TextTests
{
    /// <summary>Every character 10 px wide at size 10 (bold 12), lines 1.2 × size.</summary>
    private sealed class FixedWidth : IFontMetrics
    {
        public float Measure(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * (bold ? 1.2f : 1f);
        public float LineHeight(float size) => size * 1.2f;
    }

    [Fact]
    public void RichText_StripsTagsAndMarksStyledRuns()
    {
        var runs = new List<TextStyleRun>();
        string plain = RichText.Parse("<b>--- DEBUG LOG ENABLED! ---</b>", runs);
        Assert.Equal("--- DEBUG LOG ENABLED! ---", plain);
        var run = Assert.Single(runs);
        Assert.True(run.Bold);
        Assert.Equal(plain.Length, run.Length);
    }

    [Fact]
    public void RichText_NestsColourSizeAndBold()
    {
        var runs = new List<TextStyleRun>();
        string plain = RichText.Parse("a<color=#ff0000>b<size=30>c<b>d</b></size>e</color>f", runs);
        Assert.Equal("abcdef", plain);
        // Each tag here changes the style, so each letter becomes a run of its own: a plain, b
        // red, c red at 30, d also bold, e red only, f plain.
        Assert.Equal(6, runs.Count);
        Assert.False(runs[0].HasColor);
        Assert.True(runs[1].HasColor);
        Assert.Equal(1f, runs[1].Color.R);
        Assert.Equal(30f, runs[2].Size);
        Assert.True(runs[3].Bold && runs[3].HasColor && runs[3].Size == 30f);
        Assert.False(runs[4].Bold);
        // A size of 0 means the run sets none of its own. Layout then uses the base size it is
        // given.
        Assert.Equal(0f, runs[4].Size);
        Assert.True(runs[4].HasColor);
        Assert.False(runs[5].HasColor);
    }

    /// <summary>
    /// A tag that cannot be understood stays in the text as typed, so nothing the writer entered
    /// disappears. An opening tag without its partner is valid and applies up to the end, as the
    /// last row shows.
    /// </summary>
    [Theory]
    [InlineData("<blink>x</blink>", "<blink>x</blink>")]  // unknown tag shows as typed
    [InlineData("a < b", "a < b")]                        // a lone angle bracket is text
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("x</b>", "x</b>")]                        // a closing tag with nothing open
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("<b>open to the end", "open to the end")]
    public void RichText_KeepsMalformedTagsAsText(string input, string expected) =>
        Assert.Equal(expected, RichText.Strip(input));

    [Fact]
    public void Layout_WrapsAtSpacesToFitTheWidth()
    {
        var runs = new List<TextStyleRun>();
        string plain = RichText.Parse("aaa bbb ccc", runs);
        var placed = new List<PlacedText>();
        var size = TextLayout.Layout(plain, runs, 10f, 75f, 100f, TextAnchor.UpperLeft, wrap: true, new FixedWidth(), placed);
        // "aaa bbb" is 70 px and fits 75; "ccc" goes to the second line.
        Assert.Equal(3, placed.Count);
        Assert.Equal(0f, placed[0].Y);
        // Three letters and a space come before it, 4 × 10 px.
        Assert.Equal(40f, placed[1].X);
        Assert.Equal(0f, placed[2].X);
        Assert.Equal(12f, placed[2].Y);
        // The space where the line breaks does not count, otherwise the width would be 80.
        Assert.Equal(70f, size.Width);
        Assert.Equal(24f, size.Height);
    }

    [Fact]
    public void Layout_WithoutWrap_KeepsOneLineAndHonoursNewlines()
    {
        var runs = new List<TextStyleRun>();
        string plain = RichText.Parse("aaa bbb\nc", runs);
        var placed = new List<PlacedText>();
        // The box is only 20 px wide and the first line needs 70, yet without wrapping only the
        // newline may start another line.
        TextLayout.Layout(plain, runs, 10f, 20f, 100f, TextAnchor.UpperLeft, wrap: false, new FixedWidth(), placed);
        Assert.Equal(new[] { 0f, 0f, 12f }, placed.Select(p => p.Y));
    }

    /// <summary>
    /// The offset is the free space times 0, a half or 1. The block leaves 120 − 50 = 70 across and
    /// 100 − 12 = 88 down, so the middle is at (35, 44).
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, 44f)]
    [InlineData(TextAnchor.LowerRight, 70f, 88f)]
    public void Layout_AlignsTheBlockInItsRectangle(TextAnchor anchor, float x, float y)
    {
        var runs = new List<TextStyleRun>();
        string plain = RichText.Parse("hello", runs); // 50 × 12 in a 120 × 100 box
        var placed = new List<PlacedText>();
        TextLayout.Layout(plain, runs, 10f, 120f, 100f, anchor, wrap: true, new FixedWidth(), placed);
        Assert.Equal(x, placed[0].X, 3);
        Assert.Equal(y, placed[0].Y, 3);
    }

    [Fact]
    public void Layout_MeasuresSizedAndBoldRunsWithTheirOwnSize()
    {
        var runs = new List<TextStyleRun>();
        string plain = RichText.Parse("ab<size=20>cd</size><b>ef</b>", runs);
        var placed = new List<PlacedText>();
        var size = TextLayout.Layout(plain, runs, 10f, 500f, 100f, TextAnchor.UpperLeft, wrap: true, new FixedWidth(), placed);
        // Two letters each: 2 × 10, then 2 × 20, then 2 × 10 × 1.2 for the bold pair.
        Assert.Equal(20f + 40f + 24f, size.Width, 3);
        Assert.Equal(24f, size.Height, 3); // the tallest run sets the line height
        Assert.Equal(60f, placed[2].X, 3);
    }

    [Fact]
    public void Label_ScalesItsRectangleWithTheWindow()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var label = new SceneObject("banner").AddComponent<Label>();
        label.Rect = new Rect(640, 360, 320, 72);
        var r = label.ScreenRect(2560, 1440);
        // Label rectangles are given for a 1280 × 720 screen, so a window twice as large doubles
        // both position and size.
        Assert.Equal(new Rect(1280, 720, 640, 144), r);
        Assert.Equal(2f, Label.FontScale(1440));
        label.Text = "<b>hi</b>";
        Assert.Equal("hi", label.PlainText);
        int v = label.Version;
        label.Text = "<b>hi</b>";
        Assert.Equal(v, label.Version); // the same text parses once
    }

    [Fact]
    public void Label_Bold_MakesEveryRunBoldSoLayoutMeasuresTheBoldFace()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var label = new SceneObject("banner").AddComponent<Label>();
        label.Text = "a <color=red>b</color>";
        Assert.DoesNotContain(label.Runs, r => r.Bold);
        // Set after the text, so the change has to reach runs that were already parsed.
        label.Bold = true;
        Assert.All(label.Runs, r => Assert.True(r.Bold));
        Assert.Equal("a b", label.PlainText);
        var placed = new List<PlacedText>();
        var size = TextLayout.Layout(label.PlainText, label.Runs, 10f, 500f, 50f, TextAnchor.UpperLeft, true, new FixedWidth(), placed);
        // Three characters, the space included, at 10 × 1.2 px each.
        Assert.Equal(36f, size.Width, 3);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 200f, 100f)]  // stretched to the rectangle
    [InlineData(true, 50f, 0f, 100f, 100f)]  // a square picture centred in a wide box
    public void ScreenImage_FitsItsPictureIntoTheRectangle(bool preserve, float x, float y, float w, float h)
    {
        using var rt = new Runtime(new HeadlessBackend());
        var image = new SceneObject("icon").AddComponent<ScreenImage>();
        image.Texture = new Texture2D(16, 16);
        image.PreserveAspect = preserve;
        // With the aspect kept, the square is limited by the height of 100, and the 100 px left
        // over are split evenly, which puts x at 50.
        Assert.Equal(new Rect(x, y, w, h), image.FittedRect(new Rect(0, 0, 200, 100)));
        image.UvRect = new Rect(0, 0, 1, 0.25f); // a strip four times wider than tall
        // The visible part is now 16 × 4 pixels, so the width is the limit: 200 across gives a
        // height of 50, centred at y = 25. A stretched picture ignores the shape of the strip.
        if (preserve)
            Assert.Equal(new Rect(0, 25, 200, 50), image.FittedRect(new Rect(0, 0, 200, 100)));
    }

    [Fact]
    public void Label_SetText_ParsesWithoutGarbage_OnceItsBuffersFit()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var label = new SceneObject("timer").AddComponent<Label>();
        label.Bold = true;
        var scratch = new char[64];
        // Builds the tagged text in place, without creating a string. The opening part takes 8
        // characters, the number n and the closing tag 4, hence the slices at 8, 8 + n and 12 + n.
        void Show(int value)
        {
            var span = scratch.AsSpan();
            value.TryFormat(span[8..], out int n);
            "<b>Time ".AsSpan().CopyTo(span);
            "</b>".AsSpan().CopyTo(span[(8 + n)..]);
            label.SetText(span[..(12 + n)]);
        }
        // The first call may allocate while buffers grow. The later numbers also have five digits,
        // so the text never gets longer than this one.
        Show(10000); // warm the buffers
        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
            Show(10000 + i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Read only after the measurement, because ToString allocates a string.
        Assert.Equal("Time 10499", label.PlainSpan.ToString());
        Assert.True(label.Runs[0].Bold);
        Assert.Equal("<b>Time 10499</b>", label.Text);
        int version = label.Version;
        Show(10499);
        Assert.Equal(version, label.Version); // the same characters do not parse again
    }

    [Fact]
    public void TextMesh_ParsesItsTags_AndTheSameTextKeepsItsVersion()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var sign = new SceneObject("sign").AddComponent<TextMesh>();
        sign.Text = "<b>KAVEL</b>\n<size=5>two</size>";
        Assert.Equal("KAVEL\ntwo", sign.PlainSpan.ToString());
        Assert.True(sign.Runs[0].Bold);
        // The last run belongs to the second line, which shows that tags still apply after a
        // newline.
        Assert.Equal(5f, sign.Runs[^1].Size);
        int version = sign.Version;
        sign.Text = "<b>KAVEL</b>\n<size=5>two</size>";
        Assert.Equal(version, sign.Version);
        sign.SetText("lap 2");
        Assert.NotEqual(version, sign.Version);
        // Text reports what SetText stored, so the two ways of setting the text stay in step.
        Assert.Equal("lap 2", sign.Text);
    }
}
