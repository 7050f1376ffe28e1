using System.Text;

namespace Tavrik.Engine.UI;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Text in its rectangle, wrapped at its width. Rich tags: &lt;color=#RRGGBB&gt; (or a name),
/// &lt;b&gt;, &lt;size=N&gt;, each with its closing tag. A text that marks its break points with zero-width
/// spaces (U+200B, as the Japanese texts of the game do between phrases) wraps only there and at spaces;
/// unmarked Japanese wraps between any two characters. What the fonts cannot draw shows as a
/// placeholder, and right-to-left runs are turned to read in order (<see cref="TextDisplay"/>).
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private Layout? _layout;
    private (string, float, float, FontStyle, bool, float) _layoutKey;

    public string Content { get => _content; set => _content = value ?? ""; }
    public float FontSize { get; set; } = 48;
    public FontStyle Style { get; set; } = FontStyle.Regular;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool RichText { get; set; } = true;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 20;
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }

    public Text() { RaycastTarget = false; }

    /// <summary>The text without rich tags.</summary>
    public string PlainText => (RichText ? string.Concat(Parse(_content, Style, FontSize, Color.White, Runtime.Theme).Select(r => r.Text)) : _content)
        .Replace(BreakMark.ToString(), "", StringComparison.Ordinal);

    internal override void Draw(IRenderer renderer, in Affine world, float alpha)
    {
        if (_content.Length == 0) return;
        var a = Color.A * alpha;
        if (a <= 0.001f) return;
        var rect = Transform.Rect;
        var layout = GetLayout(rect.Width, rect.Height);
        var top = Align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.YMax - layout.Height,
            _ => rect.Y + (rect.Height - layout.Height) / 2,
        };
        var y = top;
        foreach (var line in layout.Lines)
        {
            var x = Align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.XMax - line.Width,
                _ => rect.X + (rect.Width - line.Width) / 2,
            };
            foreach (var run in line.Runs)
            {
                var baselineShift = line.Height - run.LineHeight;
                var pos = new Vector2(x + run.X, y + baselineShift);
                if (run.Text == PlaceholderToken)
                {
                    DrawPlaceholder(renderer, world, pos, run, a);
                    continue;
                }
                if (OutlineWidth > 0 && OutlineColor.A > 0)
                {
                    var oc = OutlineColor.WithAlpha(OutlineColor.A * a);
                    var w = OutlineWidth;
                    for (var i = 0; i < 8; i++)
                    {
                        var ang = i * MathF.PI / 4;
                        renderer.DrawText(run.Text, run.Style, run.Size, world, pos + new Vector2(MathF.Cos(ang) * w, MathF.Sin(ang) * w), oc);
                    }
                }
                renderer.DrawText(run.Text, run.Style, run.Size, world, pos, run.Color.WithAlpha(run.Color.A * a));
            }
            y += line.Height;
        }
    }

    private static readonly string PlaceholderToken = TextDisplay.Placeholder.ToString();

    /// <summary>The width a placeholder takes, as a share of the font size.</summary>
    private const float PlaceholderAdvance = 0.8f;

    // An empty box where a character stands that the fonts cannot draw, as tall as a capital letter
    // and in the text's colour (on its outline, when it has one).
    private void DrawPlaceholder(IRenderer renderer, in Affine world, Vector2 pos, in PlacedRun run, float a)
    {
        var s = run.Size;
        var box = new Rect(pos.X + s * 0.12f, pos.Y + s * 0.26f, s * 0.56f, s * 0.74f);
        var stroke = MathF.Max(2, s * 0.08f);
        if (OutlineWidth > 0 && OutlineColor.A > 0)
        {
            var w = OutlineWidth;
            renderer.DrawFrame(world, new Rect(box.X - w, box.Y - w, box.Width + 2 * w, box.Height + 2 * w), stroke + 2 * w, OutlineColor.WithAlpha(OutlineColor.A * a));
        }
        renderer.DrawFrame(world, box, stroke, run.Color.WithAlpha(run.Color.A * a));
    }

    /// <summary>The height the text takes at the rectangle's width (for layouts).</summary>
    public float PreferredHeight => GetLayout(Transform.Rect.Width, float.MaxValue).Height;

    private Layout GetLayout(float width, float height)
    {
        var key = (_content, width, FontSize, Style, BestFit, height);
        // The run colours come from Color, so a colour change needs a new layout too.
        if (_layout is not null && _layoutKey == key && _layout.Color == Color) return _layout;
        var measurer = Runtime.TextMeasurer;
        var size = FontSize;
        // What is drawn: the runs as the fonts can show them (see TextDisplay).
        var glyphs = Runtime.Glyphs;
        var runs = (RichText ? Parse(_content, Style, FontSize, Color, Runtime.Theme) : [new Run(_content, Style, FontSize, Color)])
            .Select(r => r with { Text = TextDisplay.Form(r.Text, glyphs) }).ToList();
        var layout = Build(measurer, width, size, runs);
        while (BestFit && size > MinFontSize && (layout.Height > height || layout.Overflow))
        {
            size = MathF.Max(MinFontSize, size - 2);
            layout = Build(measurer, width, size, runs);
        }
        _layoutKey = key;
        _layout = layout;
        return layout;
    }

    private Layout Build(ITextMeasurer m, float width, float size, List<Run> runs)
    {
        var scale = size / FontSize;
        var layout = new Layout { Color = Color };
        var marked = _content.Contains(BreakMark);
        var line = new Line();
        var x = 0f;
        void NewLine()
        {
            if (line.Height == 0) line.Height = m.LineHeight(Style, size) * LineSpacing;
            line.Width = x;
            layout.Lines.Add(line);
            line = new Line();
            x = 0;
        }
        foreach (var run in runs)
        {
            var rsize = run.Size * scale;
            var lh = m.LineHeight(run.Style, rsize) * LineSpacing;
            foreach (var token in Tokens(run.Text, marked))
            {
                if (token == "\n") { if (line.Height == 0) line.Height = lh; NewLine(); continue; }
                var w = token == PlaceholderToken ? rsize * PlaceholderAdvance : m.Measure(token, run.Style, rsize);
                if (Wrap && x > 0 && x + w > width + 0.5f && !string.IsNullOrWhiteSpace(token))
                {
                    TrimTrailingSpace(line, m, ref x);
                    NewLine();
                }
                if (x == 0 && token == " ") continue;
                if (w > width + 0.5f) layout.Overflow = true;
                line.Runs.Add(new PlacedRun(token, run.Style, rsize, run.Color, x, lh));
                line.Height = MathF.Max(line.Height, lh);
                x += w;
            }
        }
        NewLine();
        foreach (var l in layout.Lines) layout.Height += l.Height;
        MergeRuns(layout, m);
        return layout;
    }

    private static void TrimTrailingSpace(Line line, ITextMeasurer m, ref float x)
    {
        while (line.Runs.Count > 0 && line.Runs[^1].Text == " ")
        {
            var r = line.Runs[^1];
            // The line now ends where the space began: with "go" 40 wide and a space of 10, x
            // returns from 50 to 40.
            x = r.X;
            line.Runs.RemoveAt(line.Runs.Count - 1);
        }
    }

    // Joins neighbouring tokens of the same style into one draw each.
    private static void MergeRuns(Layout layout, ITextMeasurer m)
    {
        foreach (var line in layout.Lines)
        {
            var merged = new List<PlacedRun>();
            foreach (var r in line.Runs)
            {
                if (merged.Count > 0 && merged[^1] is var last && last.Style == r.Style && last.Size == r.Size && last.Color == r.Color
                    && last.Text != PlaceholderToken && r.Text != PlaceholderToken)
                    merged[^1] = last with { Text = last.Text + r.Text };
                else merged.Add(r);
            }
            line.Runs = merged;
        }
    }

    /// <summary>Marks a place where a line may break; it is never drawn.</summary>
    public const char BreakMark = '\u200B';

    /// <summary>
    /// Words with their spaces as separate tokens. In a <paramref name="marked"/> text the break marks
    /// end tokens and are dropped; otherwise every CJK character is a token of its own, as a placeholder always is.
    /// </summary>
    private static IEnumerable<string> Tokens(string text, bool marked)
    {
        var sb = new StringBuilder();
        foreach (var ch in text)
        {
            if (ch == BreakMark)
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                continue;
            }
            if (ch == '\n' || ch == ' ' || ch == TextDisplay.Placeholder || !marked && IsCjk(ch))
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                yield return ch.ToString();
                continue;
            }
            sb.Append(ch);
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    /// <summary>
    /// The ranges take in kana, Han characters and full-width forms. Hangul syllables lie outside
    /// them, so Korean breaks at spaces.
    /// </summary>
    private static bool IsCjk(char ch) => ch >= 0x2E80 && ch <= 0x9FFF || ch >= 0xF900 && ch <= 0xFAFF || ch >= 0xFF00 && ch <= 0xFFEF;

    internal readonly record struct Run(string Text, FontStyle Style, float Size, Color Color);
    internal readonly record struct PlacedRun(string Text, FontStyle Style, float Size, Color Color, float X, float LineHeight);

    private sealed class Line
    {
        public List<PlacedRun> Runs = new();
        public float Width;
        public float Height;
    }

    private sealed class Layout
    {
        public readonly List<Line> Lines = new();
        public float Height;
        public bool Overflow;
        /// <summary>
        /// The base colour the layout was built with, which GetLayout compares to notice a change.
        /// </summary>
        public Color Color;
    }

    /// <summary>Splits rich text into runs (see <see cref="RichTextParser"/>); unknown or broken tags are kept as plain text.</summary>
    internal static List<Run> Parse(string text, FontStyle style, float size, Color color, UiTheme theme)
    {
        var runs = new List<Run>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        var sb = new StringBuilder();
        // Closes the run collected so far with the state in force. Each tag that changes the state
        // must call it first, or the text before the tag would take the new look.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new Run(sb.ToString(), bold > 0 ? FontStyle.Bold : style, sizes.Count > 0 ? sizes.Peek() : size, colors.Count > 0 ? colors.Peek() : color));
            sb.Clear();
        }
        foreach (var piece in RichTextParser.Split(text, theme))
        {
            switch (piece.Kind)
            {
                case RichPieceKind.Text: sb.Append(text, piece.Start, piece.Length); break;
                case RichPieceKind.Bold: Flush(); bold++; break;
                // A stray closing tag must not push the count below zero, or the next opening tag
                // would have no effect.
                case RichPieceKind.EndBold: Flush(); bold = Math.Max(0, bold - 1); break;
                case RichPieceKind.Color: Flush(); colors.Push(piece.Color with { A = piece.Color.A * color.A }); break;
                case RichPieceKind.EndColor: Flush(); if (colors.Count > 0) colors.Pop(); break;
                // A percentage refers to the base size, not to an enclosing size tag: 50% at base
                // 48 is 24 at any depth.
                case RichPieceKind.Size: Flush(); sizes.Push(piece.SizeIsPercent ? size * piece.Size / 100f : piece.Size); break;
                case RichPieceKind.EndSize: Flush(); if (sizes.Count > 0) sizes.Pop(); break;
                // Italics are read and dropped: the game's fonts have no italic face.
                case RichPieceKind.Italic or RichPieceKind.EndItalic: break;
            }
        }
        Flush();
        return runs;
    }
}
