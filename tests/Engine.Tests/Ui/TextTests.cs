/*
 * Checks how the Text component parses rich text, when it parses again, and that repeated updates
 * from a character span allocate nothing. SetText takes the raw characters, while PlainText and
 * Runs give the result with the tags removed. Version tells a reader whether that result has
 * changed. A headless Runtime exists in each test because the text lives on a scene object.
 */
using Kavel.Engine.Ui;

namespace Kavel.Engine.Tests.Ui;

public sealed class TextTests
{
    [Fact]
    public void SetText_ParsesWithoutGarbage_OnceItsBuffersFit()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var text = new SceneObject("timer").AddComponent<Text>();
        // One buffer reused by every call, so the test itself adds nothing to the count.
        var scratch = new char[32];
        void Show(int value)
        {
            var span = scratch.AsSpan();
            "<b>".AsSpan().CopyTo(span);
            value.TryFormat(span[3..], out int n);
            "</b>".AsSpan().CopyTo(span[(3 + n)..]);
            // Three characters of opening tag, n digits and four of closing tag: 10000 has n = 5
            // and fills 12.
            text.SetText(span[..(7 + n)]);
            _ = text.PlainSpan; // what drawing reads each frame
            _ = text.Runs;
        }
        Show(10000); // grow the buffers
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Values run from 10000 to 10499, all five digits long, so buffers sized by the first call
        // go on fitting.
        for (int i = 0; i < 500; i++)
            Show(10000 + i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The string properties are read only after the measurement, since building a string would
        // count as an allocation.
        Assert.Equal("10499", text.PlainText);
        Assert.True(text.Runs[0].Bold);
        Assert.Equal("<b>10499</b>", text.text);
        int version = text.Version;
        Show(10499);
        Assert.Equal(version, text.Version); // the same characters do not parse again
    }

    [Fact]
    public void SupportRichText_Off_ShowsTagsAsTyped_AndTurningItOnParsesThem()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var text = new SceneObject("t").AddComponent<Text>();
        text.text = "<color=red>hot</color>";
        // The text is already set, so each switch of this property has to change how the same
        // characters are read.
        text.supportRichText = false;
        Assert.Equal("<color=red>hot</color>", text.PlainText);
        Assert.False(Assert.Single(text.Runs).HasColor);
        int version = text.Version;

        text.supportRichText = true;
        Assert.Equal("hot", text.PlainText);
        Assert.True(Assert.Single(text.Runs).HasColor);
        Assert.NotEqual(version, text.Version);
    }

    [Fact]
    public void InstantiatedCopy_KeepsTheText_AndChangesApartFromTheOriginal()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var original = new SceneObject("label").AddComponent<Text>();
        original.SetText("<i>one</i>");
        var copy = SceneObject.Instantiate(original.SceneObject).GetComponent<Text>()!;
        Assert.Equal("one", copy.PlainText);

        // If the copy shared its buffers with the source, this write would show up in the original
        // as well.
        copy.SetText("two");
        Assert.Equal("two", copy.PlainText);
        Assert.Equal("one", original.PlainText);
        Assert.True(original.Runs[0].Italic);
    }
}
