/*
 * Checks that TextLayouts hands back the same object for the same request and a new one when
 * something that shapes the text differs. Each test builds its own with Measure, whose simple
 * widths let the line breaks be worked out by hand. Identity tells a kept layout from a fresh one,
 * and Lines and Widths check what was laid out.
 */
namespace Homestead.Engine.Tests.UI;

/// <summary>Kept text layouts: the same text is not laid out again, and any change of what shapes it is.</summary>
public class TextLayoutsTests
{
    // each character half the pixel size wide: "aaaa bbbb" at 10 px is 45 px
    private static float Measure(string text, float size, bool bold) => text.Length * size * 0.5f * (bold ? 1.2f : 1f);

    /// <summary>
    /// 14 characters, 70 px at size 10: too wide for 50, but on one line at 80.
    /// </summary>
    private const string Words = "aaaa bbbb cccc";

    /// <summary>
    /// Each row changes one argument of the first request (Words, 10, not bold, wrapped, 50). Bold,
    /// for example, makes "aaaa bbbb" 54 px wide in place of 45, so it no longer fits in 50 and
    /// each word gets its own line.
    /// </summary>
    [Theory]
    // what changes                  text             size  bold   wrap   width  lines after
    [InlineData("text", "aaaa bbbb cccc dddd", 10f, false, true, 50f, new[] { "aaaa bbbb", "cccc dddd" })]
    [InlineData("size", Words, 20f, false, true, 50f, new[] { "aaaa", "bbbb", "cccc" })]
    [InlineData("face", Words, 10f, true, true, 50f, new[] { "aaaa", "bbbb", "cccc" })]
    [InlineData("width", Words, 10f, false, true, 80f, new[] { "aaaa bbbb cccc" })]
    [InlineData("no wrap", Words, 10f, false, false, 50f, new[] { "aaaa bbbb cccc" })]
    public void AChangeOfTextSizeFaceOrWidth_IsLaidOutAfresh(string change, string text, float size, bool bold, bool wrap, float width, string[] lines)
    {
        var layouts = new TextLayouts(Measure);
        var first = layouts.Of(Words, 10f, false, true, 50f);
        Assert.Equal(["aaaa bbbb", "cccc"], first.Lines);
        Assert.Same(first, layouts.Of(Words, 10f, false, true, 50f));

        var changed = layouts.Of(text, size, bold, wrap, width);
        Assert.False(ReferenceEquals(first, changed), $"the {change} changed, and the old layout was kept");
        Assert.Equal(lines, changed.Lines);
        Assert.Equal(lines.Select(l => Measure(l, size, bold)), changed.Widths);
    }

    [Fact]
    public void UnwrappedText_KeepsItsLayoutAtAnyWidth_AndBreaksOnlyAtNewlines()
    {
        var layouts = new TextLayouts(Measure);
        var at100 = layouts.Of("one two\nthree", 10f, false, false, 100f);
        Assert.Equal(["one two", "three"], at100.Lines);
        // "one two" is 35 px wide and would not fit in 10, but without wrapping the width shapes
        // nothing and must not cause a new layout.
        Assert.Same(at100, layouts.Of("one two\nthree", 10f, false, false, 10f));
    }

    [Fact]
    public void ALongWord_StaysWhole_AndParagraphsWrapEachByItself()
    {
        var layouts = new TextLayouts(Measure);
        // The long word is 60 px against a width of 30 and is not split. "bb cc" would fit at 25
        // px, so the break after "bb" comes from the newline alone.
        Assert.Equal(["aaaaaaaaaaaa", "bb", "cc dd"], layouts.Of("aaaaaaaaaaaa bb\ncc dd", 10f, false, true, 30f).Lines);
    }

    [Fact]
    public void ALayoutNotAskedFor_IsLetGo_AndOneStillDrawnIsKept()
    {
        var layouts = new TextLayouts(Measure);
        layouts.Of("gone", 10f, false, false, 0f);
        var kept = layouts.Of("kept", 10f, false, false, 0f);
        // "kept" is asked for before every EndFrame, "gone" only once before the loop, so after
        // twice KeepFrames only one of them may be left.
        for (int i = 0; i < TextLayouts.KeepFrames * 2; i++)
        {
            layouts.Of("kept", 10f, false, false, 0f);
            layouts.EndFrame();
        }
        Assert.Equal(1, layouts.Count);
        Assert.Same(kept, layouts.Of("kept", 10f, false, false, 0f));
    }
}
