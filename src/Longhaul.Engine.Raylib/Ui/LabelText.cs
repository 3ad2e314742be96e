using System.Numerics;
using System.Text;
using Longhaul.Engine.UI;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Engine.Raylib.Ui;

/// <summary>
/// What the painter keeps for one label: its text as UTF-8 and its lines measured for the font size and width it
/// was last drawn at. Both are redone only when the text, the size or the width changes, so an unchanged label
/// costs no allocation and no measuring per frame.
/// </summary>
internal sealed unsafe class LabelText
{
    byte[] _utf8 = new byte[64];
    int _length;
    int _textVersion = -1;
    Line[] _lines = new Line[4];
    int _lineCount;
    int _layoutKey = -1;
    float _layoutWidth = -1f;
    bool _layoutWrap;
    int _layoutForText = -1;
    float _size;

    public record struct Line(int Start, int Length, float Width);

    public int LineCount => _lineCount;

    public Line GetLine(int index) => _lines[index];

    /// <summary>Brings the encoded text and its lines up to date with the label, drawn <paramref name="size"/> pixels high.</summary>
    /// <param name="fontKey">Tells apart faces and sizes, so lines are measured again when either changes.</param>
    public void Update(UiLabel label, Rl.Font font, int fontKey, float size, float width)
    {
        _size = size;
        if (_textVersion != label.TextVersion)
        {
            Encode(label.Text);
            _textVersion = label.TextVersion;
        }
        bool wrap = label.Wrap;
        if (_layoutForText == _textVersion && _layoutKey == fontKey && _layoutWrap == wrap && (!wrap || _layoutWidth == width)) return;
        _layoutForText = _textVersion;
        _layoutKey = fontKey;
        _layoutWrap = wrap;
        _layoutWidth = width;
        BreakLines(font, wrap ? width : float.PositiveInfinity);
    }

    /// <summary>Draws one line at a pixel position (its top left).</summary>
    public void DrawLine(int index, Rl.Font font, Vector2 position, Rl.Color color)
    {
        var line = _lines[index];
        if (line.Length == 0) return;
        fixed (byte* text = _utf8)
        {
            // The line is drawn in place: its end is terminated for the moment, then restored.
            byte saved = text[line.Start + line.Length];
            text[line.Start + line.Length] = 0;
            DrawTextEx(font, (sbyte*)(text + line.Start), position, _size, 0f, color);
            text[line.Start + line.Length] = saved;
        }
    }

    void Encode(string text)
    {
        // The exact length, not the most a text that long could take (three bytes a character): with the most, any
        // text over 20 characters outgrew the first buffer, and a label changing to one grew it mid-drive.
        int needed = Encoding.UTF8.GetByteCount(text) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        _length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[_length] = 0;
    }

    void BreakLines(Rl.Font font, float maxWidth)
    {
        _lineCount = 0;
        int start = 0;
        for (int i = 0; i <= _length; i++)
        {
            if (i < _length && _utf8[i] != (byte)'\n') continue;
            WrapParagraph(font, start, i, maxWidth);
            start = i + 1;
        }
    }

    // Greedy: as many words as fit, breaking at spaces; a word longer than the width gets a line of its own.
    void WrapParagraph(Rl.Font font, int start, int end, float maxWidth)
    {
        int lineStart = start;
        while (true)
        {
            float full = Measure(font, lineStart, end);
            if (full <= maxWidth || float.IsPositiveInfinity(maxWidth))
            {
                AddLine(lineStart, end - lineStart, full);
                return;
            }
            int lastFit = -1;
            float lastFitWidth = 0f;
            for (int i = lineStart; i < end; i++)
            {
                if (_utf8[i] != (byte)' ') continue;
                float width = Measure(font, lineStart, i);
                if (width > maxWidth) break;
                lastFit = i;
                lastFitWidth = width;
            }
            if (lastFit < 0)
            {
                int space = Array.IndexOf(_utf8, (byte)' ', lineStart, end - lineStart);
                if (space < 0)
                {
                    AddLine(lineStart, end - lineStart, full);
                    return;
                }
                lastFit = space;
                lastFitWidth = Measure(font, lineStart, space);
            }
            AddLine(lineStart, lastFit - lineStart, lastFitWidth);
            lineStart = lastFit + 1;
        }
    }

    float Measure(Rl.Font font, int start, int end)
    {
        if (end <= start) return 0f;
        fixed (byte* text = _utf8)
        {
            byte saved = text[end];
            text[end] = 0;
            float width = MeasureTextEx(font, (sbyte*)(text + start), _size, 0f).X;
            text[end] = saved;
            return width;
        }
    }

    void AddLine(int start, int length, float width)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line(start, length, width);
    }
}
