using System.Numerics;
using System.Runtime.InteropServices;

namespace Simmer.Engine.UI;

/// <summary>A font by name; the backend loads its glyphs from <see cref="SourcePath"/>.</summary>
public sealed class Font : EngineObject
{
    public Font(string name, string? sourcePath = null)
    {
        Name = name ?? string.Empty;
        SourcePath = sourcePath;
    }

    /// <summary>The font file (below the assets folder), or null for the backend's default font.</summary>
    public string? SourcePath { get; }

    public static Font Default { get; } = new("Default");

    private static readonly List<string> s_glyphFolders = new();

    /// <summary>Resource folders whose text assets the backend makes glyphs for ahead of drawing (in the order named).</summary>
    public static IReadOnlyList<string> GlyphFolders => s_glyphFolders;

    /// <summary>
    /// Asks the backend to make the glyphs of every character in the text assets under a resource folder
    /// (a program's language tables) before they are drawn, so a first showing does not wait for them.
    /// </summary>
    public static void PrepareGlyphsUnder(string resourceFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(resourceFolder);
        if (!s_glyphFolders.Contains(resourceFolder)) s_glyphFolders.Add(resourceFolder);
    }
}

/// <summary>Measures text; the backend supplies one from its font atlases.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text in canvas units at the font size.</summary>
    float MeasureWidth(Font? font, ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between baselines of two lines at the font size (before line spacing).</summary>
    float LineHeight(Font? font, float fontSize);
}

/// <summary>Headless measurement: every glyph is an average width, wide (CJK) glyphs a full em.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    /// <summary>Average glyph width as a fraction of the font size.</summary>
    public float AverageGlyphWidth { get; init; } = 0.5f;

    public float LineHeightFactor { get; init; } = 1.2f;

    public float MeasureWidth(Font? font, ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text) w += IsWide(ch) ? 1f : AverageGlyphWidth;
        return w * fontSize;
    }

    public float LineHeight(Font? font, float fontSize) => fontSize * LineHeightFactor;

    internal static bool IsWide(char c) => c >= '\u2E80' && !(c >= '\uFF61' && c <= '\uFFDC');
}

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>One laid-out line: a slice of <see cref="Text.PlainText"/> and its runs.</summary>
public readonly record struct TextLine(int Start, int Length, float Width, float Top, int FirstRun, int RunCount);

/// <summary>A piece of a line in one colour; <see cref="Position"/> is its upper-left corner in local rect space.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, Vector2 Position, float Width);

/// <summary>
/// A text: content with optional <c>&lt;color=#rrggbb&gt;</c> (or a colour name) tags, font, size, alignment, wrapping,
/// overflow, line spacing and best fit. Layout is computed when read after a change; the renderer draws
/// <see cref="Runs"/> at <see cref="AppliedFontSize"/>. A font material can hold face and outline colours.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    public static readonly int FaceColorId = Shader.PropertyToID("_FaceColor");
    public static readonly int OutlineColorId = Shader.PropertyToID("_OutlineColor");
    public static readonly int OutlineWidthId = Shader.PropertyToID("_OutlineWidth");

    private static ITextMeasurer s_measurer = FontMeasurer.Shared;

    // The content is _content, or the first _charCount of _chars when _content is null (set from characters;
    // the string is made when Content is read).
    private string? _content = string.Empty;
    private char[] _chars = [];
    private int _charCount;
    private Font? _font;
    private int _fontSize = 14;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _hOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vOverflow = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;
    private bool _bestFit;
    private int _minSize = 10, _maxSize = 40;
    private bool _richText = true;
    private Material? _fontMaterial;

    private int _version;
    private int _laidOutVersion = -1;
    private Vector2 _laidOutSize;
    private int _parsedVersion = -1;
    private string _plain = string.Empty;
    private bool _plainIsContent = true;
    private readonly List<(int Start, int End, Color Color)> _spans = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<TextRun> _runs = new();
    private readonly List<(int Start, int Length, float Width)> _scratch = new();
    private int _applied;

    /// <summary>The measurer in use (the backend sets its own; headless by default).</summary>
    public static ITextMeasurer Measurer
    {
        get => s_measurer;
        set { s_measurer = value ?? FontMeasurer.Shared; s_measurerVersion++; LayoutRebuilder.MarkPending(); }
    }

    // Texts laid out with another measurer lay out again.
    private static int s_measurerVersion;
    private int _laidOutMeasurer = -1;

    public string Content
    {
        get => _content ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, _content) || value.AsSpan().SequenceEqual(ContentChars)) return;
            _content = value;
            Changed();
        }
    }

    /// <summary>
    /// Sets the content from characters without making a string: nothing when they equal the content, else they
    /// are copied into a buffer the text keeps (and <see cref="Content"/> makes its string only when read).
    /// </summary>
    public void SetContent(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(ContentChars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, 2 * _chars.Length)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _content = null;
        Changed();
    }

    private ReadOnlySpan<char> ContentChars => _content is { } s ? s.AsSpan() : _chars.AsSpan(0, _charCount);

    public Font? Font { get => _font; set { _font = value; Changed(); } }
    public int FontSize { get => _fontSize; set { _fontSize = Math.Max(0, value); Changed(); } }
    public TextAnchor Alignment { get => _alignment; set { _alignment = value; Changed(); } }
    public HorizontalWrapMode HorizontalOverflow { get => _hOverflow; set { _hOverflow = value; Changed(); } }
    public VerticalWrapMode VerticalOverflow { get => _vOverflow; set { _vOverflow = value; Changed(); } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; Changed(); } }
    public bool ResizeTextForBestFit { get => _bestFit; set { _bestFit = value; Changed(); } }
    public int ResizeTextMinSize { get => _minSize; set { _minSize = Math.Max(1, value); Changed(); } }
    public int ResizeTextMaxSize { get => _maxSize; set { _maxSize = Math.Max(1, value); Changed(); } }
    public bool SupportRichText { get => _richText; set { _richText = value; Changed(); } }

    /// <summary>The font material (face and outline colours for distance-field text); null = plain colour.</summary>
    public Material? FontMaterial { get => _fontMaterial; set { _fontMaterial = value; Changed(); } }

    /// <summary>Face colour of the font material, white without one.</summary>
    public Color FaceColor => _fontMaterial is { } m && m.HasProperty(FaceColorId) ? m.GetColor(FaceColorId) : Color.White;

    public Color OutlineColor => _fontMaterial is { } m && m.HasProperty(OutlineColorId) ? m.GetColor(OutlineColorId) : Color.Clear;

    public float OutlineWidth => _fontMaterial is { } m && m.HasProperty(OutlineWidthId) ? m.GetFloat(OutlineWidthId) : 0f;

    /// <summary>The content without colour tags; lines and runs index into it.</summary>
    public string PlainText { get { Parse(); return _plainIsContent ? Content : _plain; } }

    /// <summary>The characters of <see cref="PlainText"/>, read without making a string.</summary>
    public ReadOnlySpan<char> PlainChars { get { Parse(); return Plain; } }

    // The plain characters once parsed.
    private ReadOnlySpan<char> Plain => _plainIsContent ? ContentChars : _plain.AsSpan();

    /// <summary>The size the text is drawn at (the best-fit result when best fit is on).</summary>
    public int AppliedFontSize { get { EnsureLayout(); return _applied; } }

    public ReadOnlySpan<TextLine> Lines { get { EnsureLayout(); return CollectionsMarshal.AsSpan(_lines); } }
    public ReadOnlySpan<TextRun> Runs { get { EnsureLayout(); return CollectionsMarshal.AsSpan(_runs); } }

    public ReadOnlySpan<char> GetRunText(in TextRun run) => PlainChars.Slice(run.Start, run.Length);

    /// <summary>Width of the widest paragraph without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            Parse();
            float w = 0;
            var s = Plain;
            while (true)
            {
                var nl = s.IndexOf('\n');
                var line = nl < 0 ? s : s[..nl];
                w = Math.Max(w, s_measurer.MeasureWidth(_font, line, _fontSize));
                if (nl < 0) break;
                s = s[(nl + 1)..];
            }
            return w;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            Parse();
            _scratch.Clear();
            BreakLines(_fontSize, RectTransform.Rect.Width, _hOverflow == HorizontalWrapMode.Wrap, _scratch);
            return _scratch.Count * LineStep(_fontSize);
        }
    }

    public float GetMinSize(RectAxis axis) => 0;
    public float GetPreferredSize(RectAxis axis) => axis == RectAxis.Horizontal ? PreferredWidth : PreferredHeight;
    public float GetFlexibleSize(RectAxis axis) => -1;

    protected override void BuildQuads(Rect rect, List<UiQuad> quads) { }

    // The runs carry the colour: they are laid out again when it changes.
    protected override void OnColorChanged() => _version++;

    private void Changed()
    {
        _version++;
        SetVerticesDirty();
        LayoutRebuilder.MarkPending();
    }

    private float LineStep(int size) => s_measurer.LineHeight(_font, size) * _lineSpacing;

    private void Parse()
    {
        if (_parsedVersion == _version) return;
        _parsedVersion = _version;
        _spans.Clear();
        _plainIsContent = !_richText || !ContentChars.Contains('<');
        if (_plainIsContent) { _plain = string.Empty; return; }
        var s = Content;
        var sb = new System.Text.StringBuilder(s.Length);
        Span<Color> stack = stackalloc Color[16];
        Span<int> starts = stackalloc int[16];
        var depth = 0;
        var i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                var close = s.IndexOf('>', i);
                if (close > i)
                {
                    var tag = s.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=") && depth < stack.Length && Color.TryParseRichText(tag[6..].Trim('"').ToString(), out var c))
                    {
                        if (depth > 0) _spans.Add((starts[depth - 1], sb.Length, stack[depth - 1]));
                        stack[depth] = c; starts[depth] = sb.Length; depth++;
                        i = close + 1;
                        continue;
                    }
                    if (tag.SequenceEqual("/color") && depth > 0)
                    {
                        depth--;
                        _spans.Add((starts[depth], sb.Length, stack[depth]));
                        if (depth > 0) starts[depth - 1] = sb.Length;
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(s[i]);
            i++;
        }
        for (var d = depth - 1; d >= 0; d--) { _spans.Add((starts[d], sb.Length, stack[d])); if (d > 0) starts[d - 1] = sb.Length; }
        _spans.RemoveAll(static x => x.End <= x.Start);
        _spans.Sort(static (a, b) => a.Start.CompareTo(b.Start));
        _plain = sb.ToString();
    }

    private void EnsureLayout()
    {
        var size = RectTransform.Rect.Size;
        if (_laidOutVersion == _version && _laidOutSize == size && _laidOutMeasurer == s_measurerVersion) return;
        Parse();
        _laidOutVersion = _version;
        _laidOutMeasurer = s_measurerVersion;
        _laidOutSize = size;
        var fontSize = _fontSize;
        if (_bestFit)
        {
            fontSize = Math.Max(_minSize, _maxSize);
            while (fontSize > _minSize && !Fits(fontSize, size)) fontSize--;
        }
        _applied = fontSize;
        _scratch.Clear();
        BreakLines(fontSize, size.X, _hOverflow == HorizontalWrapMode.Wrap, _scratch);
        var step = LineStep(fontSize);
        var count = _scratch.Count;
        if (_vOverflow == VerticalWrapMode.Truncate && step > 0)
            count = Math.Min(count, Math.Max(0, (int)MathF.Floor((size.Y + 0.001f) / step)));
        var rect = RectTransform.Rect;
        var top = (size.Y - count * step) * _alignment.FromTop();
        _lines.Clear();
        _runs.Clear();
        for (var l = 0; l < count; l++)
        {
            var (start, len, width) = _scratch[l];
            var x = rect.XMin + (size.X - width) * _alignment.Horizontal();
            var y = rect.YMax - top - l * step;
            var first = _runs.Count;
            AddRuns(start, len, fontSize, x, y);
            _lines.Add(new TextLine(start, len, width, top + l * step, first, _runs.Count - first));
        }
    }

    private void AddRuns(int start, int len, int fontSize, float x, float y)
    {
        var end = start + len;
        var pos = start;
        var colour = Color;
        while (pos < end)
        {
            // The innermost span covering pos decides the colour; a run ends where any span begins or ends.
            var runEnd = end;
            var c = colour;
            var tagged = false;
            for (var i = 0; i < _spans.Count; i++)
            {
                var (s, e, col) = _spans[i];
                if (s <= pos && e > pos) { c = col; tagged = true; runEnd = Math.Min(runEnd, e); }
                else if (s > pos && s < runEnd) runEnd = s;
            }
            var w = s_measurer.MeasureWidth(_font, Plain.Slice(pos, runEnd - pos), fontSize);
            _runs.Add(new TextRun(pos, runEnd - pos, tagged ? c with { A = c.A * colour.A } : c, new Vector2(x, y), w));
            x += w;
            pos = runEnd;
        }
    }

    private bool Fits(int fontSize, Vector2 size)
    {
        _scratch.Clear();
        var wrap = _hOverflow == HorizontalWrapMode.Wrap;
        BreakLines(fontSize, size.X, wrap, _scratch);
        if (_scratch.Count * LineStep(fontSize) > size.Y + 0.001f) return false;
        for (var i = 0; i < _scratch.Count; i++) if (_scratch[i].Width > size.X + 0.001f) return false;
        return true;
    }

    /// <summary>Greedy line breaking at spaces (wide glyphs break anywhere, long words by glyph).</summary>
    private void BreakLines(int fontSize, float width, bool wrap, List<(int, int, float)> lines)
    {
        var text = Plain;
        var paraStart = 0;
        while (paraStart <= text.Length)
        {
            var nl = text[paraStart..].IndexOf('\n');
            if (nl >= 0) nl += paraStart;
            var paraEnd = nl < 0 ? text.Length : nl;
            if (!wrap || width <= 0) lines.Add((paraStart, paraEnd - paraStart, Measure(paraStart, paraEnd, fontSize)));
            else WrapParagraph(paraStart, paraEnd, fontSize, width, lines);
            if (nl < 0) break;
            paraStart = nl + 1;
        }
    }

    private void WrapParagraph(int start, int end, int fontSize, float width, List<(int, int, float)> lines)
    {
        var text = Plain;
        var lineStart = start;
        var i = start;
        var lastBreak = -1;
        if (start == end) { lines.Add((start, 0, 0)); return; }
        while (i < end)
        {
            var c = text[i];
            if (c == ' ' || HeadlessTextMeasurer.IsWide(c)) lastBreak = c == ' ' ? i : i + 1;
            if (i > lineStart && Measure(lineStart, i + 1, fontSize) > width + 0.001f && c != ' ')
            {
                var cut = lastBreak > lineStart && lastBreak <= i ? lastBreak : i;
                var trimmed = cut;
                while (trimmed > lineStart && text[trimmed - 1] == ' ') trimmed--;
                lines.Add((lineStart, trimmed - lineStart, Measure(lineStart, trimmed, fontSize)));
                lineStart = cut;
                while (lineStart < end && text[lineStart] == ' ') lineStart++;
                i = lineStart;
                lastBreak = -1;
                continue;
            }
            i++;
        }
        var last = end;
        while (last > lineStart && text[last - 1] == ' ') last--;
        if (lineStart < end || lines.Count == 0) lines.Add((lineStart, last - lineStart, Measure(lineStart, last, fontSize)));
    }

    private float Measure(int start, int end, int fontSize) => s_measurer.MeasureWidth(_font, Plain.Slice(start, end - start), fontSize);
}
