using System.Text;

namespace Pelloro.Engine.Gui;

/// <summary>
/// The zero-terminated UTF-8 text of one ImGui call being put together: a control's label with its hidden id,
/// a window's name, a child window's id. A context has one, reused by every call of every pass, so labels
/// leave no garbage behind; what <see cref="Text"/> hands out is only valid until the next label is started.
/// </summary>
internal sealed class GuiLabel
{
    private byte[] _bytes = new byte[256];
    private int _length;

    public GuiLabel Start()
    {
        _length = 0;
        return this;
    }

    public GuiLabel Append(ReadOnlySpan<char> text)
    {
        Reserve(Encoding.UTF8.GetByteCount(text));
        _length += Encoding.UTF8.GetBytes(text, _bytes.AsSpan(_length));
        return this;
    }

    public GuiLabel Append(ReadOnlySpan<byte> utf8)
    {
        Reserve(utf8.Length);
        utf8.CopyTo(_bytes.AsSpan(_length));
        _length += utf8.Length;
        return this;
    }

    public GuiLabel Append(int number)
    {
        Reserve(11);
        number.TryFormat(_bytes.AsSpan(_length), out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        _length += written;
        return this;
    }

    /// <summary>The text so far with its terminating zero.</summary>
    public ReadOnlySpan<byte> Text
    {
        get
        {
            Reserve(1);
            _bytes[_length] = 0;
            return _bytes.AsSpan(0, _length + 1);
        }
    }

    private void Reserve(int more)
    {
        if (_length + more > _bytes.Length)
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + more));
    }
}
