/*
 * Covers colour markup, line layout and text updates. RichText.Parse is tested directly, while the
 * rest goes through Text components that are laid out by a canvas rebuild and then read through
 * runs and lineCount. Spans and runs hold start and length into the string as written, tags
 * included, which is why the tests cut their pieces from the markup. Changes to the text show in
 * the runs after the next rebuild. Two tests also measure allocation around SetText.
 */
using System.Numerics;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private static readonly Color _base = Color.white;
    private static readonly Color _orange = new(1f, 0x88 / 255f, 0f);

    private UiTree? _tree;

    public void Dispose() => _tree?.Dispose();

    /// <summary>
    /// Each row gives the markup, the expected pieces and their colours. Tags nest, so closing the
    /// inner one returns to the outer colour; two further digits set alpha, and an unclosed tag
    /// runs to the end. A closing tag without an opening one, a colour name and other tags remain
    /// literal text, while an empty pair yields no span at all.
    /// </summary>
    public static TheoryData<string, string[], Color[]> MarkupCases => new()
    {
        { "plain", ["plain"], [_base] },
        { "a<color=#FF8800>b</color>c", ["a", "b", "c"], [_base, _orange, _base] },
        { "<color=#FF880080>half</color>", ["half"], [new Color(1f, 0x88 / 255f, 0f, 0x80 / 255f)] },
        { "<color=#FF0000>r<color=#00FF00>g</color>r</color>w", ["r", "g", "r", "w"], [Color.red, Color.green, Color.red, _base] },
        { "<COLOR=\"#FF8800\">q</COLOR>", ["q"], [_orange] },
        { "<color=#FF8800>open", ["open"], [_orange] },
        { "a</color>b", ["a</color>b"], [_base] },
        { "<color=red>x</color>", ["<color=red>x</color>"], [_base] },
        { "<b>x</b> 1 < 2", ["<b>x</b> 1 < 2"], [_base] },
        { "<color=#FF8800></color>", [], [] },
    };

    [Theory]
    [MemberData(nameof(MarkupCases))]
    public void Colour_tags_split_the_text_into_spans_and_anything_else_stays_as_written(string markup, string[] texts, Color[] colors)
    {
        var spans = new List<TextSpan>();

        RichText.Parse(markup, _base, spans);

        Assert.Equal(texts, spans.Select(s => markup.Substring(s.start, s.length)));
        Assert.Equal(colors, spans.Select(s => s.color));
    }

    [Fact]
    public void Lines_wrap_at_spaces_and_align_within_the_rectangle()
    {
        // Fixed-advance metrics: at size 20 every character is 10 px wide and a line is 24 px tall.
        var text = Label(new(100, 200), "hello world again", TextAnchor.UpperCenter);

        Assert.Equal(3, text.lineCount);
        Assert.Equal(
            [("hello", 25f, 0f), ("world", 25f, 24f), ("again", 25f, 48f)],
            text.runs.ToArray().Select(r => (text.text.Substring(r.start, r.length), r.x, r.y)));
    }

    /// <summary>
    /// The block is 50 × 24 px in a 100 × 200 rectangle, which leaves 50 and 176 to share out: none
    /// of it, half, or all goes before the text.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 25f, 88f)]
    [InlineData(TextAnchor.LowerRight, 50f, 176f)]
    public void The_block_is_placed_by_its_alignment(TextAnchor alignment, float x, float y)
    {
        var text = Label(new(100, 200), "hello", alignment);

        Assert.Equal((x, y), (text.runs[0].x, text.runs[0].y));
    }

    [Fact]
    public void Coloured_runs_keep_their_colours_across_line_breaks_and_explicit_breaks_are_kept()
    {
        var text = Label(new(300, 200), "Score\r\n<color=#FF8800>Red team</color> : 12", TextAnchor.UpperLeft);

        var runs = text.runs.ToArray();
        // The carriage return and line feed together make one break; counting them separately
        // would give three lines.
        Assert.Equal(2, text.lineCount);
        Assert.Equal(
            [("Score", 0, _base), ("Red team", 1, _orange), (" : 12", 1, _base)],
            runs.Select(r => (text.text.Substring(r.start, r.length), r.line, r.color)));
        // Eight characters of "Red team" at 10 px each: the run after a colour change continues
        // where the previous one ended, and the tags take up no width.
        Assert.Equal(80f, runs[2].x);
    }

    [Fact]
    public void The_layout_scales_with_the_canvas_and_follows_text_changes()
    {
        _tree = new UiTree(1920, 1080);
        var text = _tree.Element("label", Vector2.Zero, new(100, 100)).gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.text = "ab";
        _tree.Canvas.Rebuild();
        // Scale 1.5 turns size 20 into 30 px, with characters 15 px wide, so "ab" measures 30 and
        // "abc" 45.
        Assert.Equal((30f, 30f), (text.pixelFontSize, text.runs[0].width));

        text.text = "abc";
        _tree.Canvas.Rebuild();
        Assert.Equal(45f, text.runs[0].width);
    }

    [Fact]
    public void Text_written_from_characters_lays_out_like_a_string_and_the_same_text_redoes_nothing()
    {
        var text = Label(new(300, 100), "<color=#FF8800>12</color>", TextAnchor.UpperLeft);
        var builder = new System.Text.StringBuilder("<color=#FF8800>1234</color>");

        // SetText returns whether the content changed, which lets a caller write the same value
        // repeatedly without causing a new layout.
        Assert.True(text.SetText(builder));
        _tree!.Canvas.Rebuild();
        Assert.Equal("<color=#FF8800>1234</color>", text.text);
        Assert.Equal(("1234", _orange), (text.text.Substring(text.runs[0].start, text.runs[0].length), text.runs[0].color));

        // Writing what is shown already is no change, whichever way it comes.
        Assert.False(text.SetText("<color=#FF8800>1234</color>".AsSpan()));
        // Assigns the same content as a string first, so the comparison with the builder is also
        // tested when the text last came in that way.
        text.text = "<color=#FF8800>1234</color>";
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(text.SetText(builder));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.True(text.SetText("9".AsSpan()));
        _tree.Canvas.Rebuild();
        Assert.Equal("9", text.text);
        Assert.Equal(1, text.runs[0].length);
    }

    [Theory]
    [InlineData(40)]
    [InlineData(600)]
    public void A_builder_of_many_pieces_is_shown_whole_and_a_changed_character_costs_no_garbage(int length)
    {
        var text = Label(new(300, 100), "x", TextAnchor.UpperLeft);
        // A capacity of 16 makes the builder grow in several chunks, so its characters do not lie
        // in one block and have to be gathered piece by piece.
        var builder = new System.Text.StringBuilder(16);
        for (var line = 0; builder.Length < length; line++)
        {
            builder.Append("line ").Append(line).Append("\r\n");
        }

        Assert.True(text.SetText(builder));
        Assert.Equal(builder.ToString(), text.text);

        // Replaces one character and keeps the length, so storage from the first SetText is large
        // enough. The edit happens before the counter is read, leaving just the two SetText calls
        // inside the measurement.
        builder[builder.Length / 2] = '#';
        var before = GC.GetAllocatedBytesForCurrentThread();
        var changed = text.SetText(builder);
        var unchanged = text.SetText(builder);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(changed);
        Assert.False(unchanged);
        Assert.Equal(0, allocated);
        // Reads chars after measuring, because building strings for the comparison allocates.
        Assert.Equal(builder.ToString(), text.chars.ToString());
    }

    /// <summary>
    /// Lays out one label at scale 1 and size 20, which gives the 10 × 24 px character cell the
    /// expected numbers rely on. The rebuild at the end is what fills runs and lineCount. Call it
    /// once per test: a second call would replace _tree, and Dispose would then miss the first
    /// host.
    /// </summary>
    private Text Label(Vector2 size, string content, TextAnchor alignment)
    {
        _tree = new UiTree();
        var text = _tree.Element("label", Vector2.Zero, size).gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.alignment = alignment;
        text.text = content;
        _tree.Canvas.Rebuild();
        return text;
    }
}
