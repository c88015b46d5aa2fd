namespace Engine.Rendering;

/// <summary>
/// Debug text drawn over everything, rebuilt in every frame's drawing pass (immediate mode). Labels copy their text
/// into one reused buffer, so writing a label each frame allocates nothing.
/// </summary>
public sealed class DebugOverlay
{
    private char[] _chars = new char[1024];
    private int _used;
    private readonly List<OverlayLabel> _labels = new(16);

    public IReadOnlyList<OverlayLabel> labels => _labels;

    public ReadOnlySpan<char> TextOf(in OverlayLabel label) => _chars.AsSpan(label.start, label.length);

    public string TextAt(int index) => new(TextOf(_labels[index]));

    public void Label(Rect rect, ReadOnlySpan<char> text, TextStyle style)
    {
        if (_used + text.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _used + text.Length));
        text.CopyTo(_chars.AsSpan(_used));
        _labels.Add(new OverlayLabel(rect, _used, text.Length, style));
        _used += text.Length;
    }

    internal void Clear()
    {
        _labels.Clear();
        _used = 0;
    }
}
