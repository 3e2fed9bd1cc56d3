using System.Runtime.InteropServices;
using System.Text;

namespace Platform.Raylib;

/// <summary>
/// One reusable native buffer that text is encoded into before it goes to raylib, so drawing and measuring
/// text allocate nothing per frame.
/// </summary>
internal sealed unsafe class Utf8Text : IDisposable
{
    private byte* _buffer;
    private int _capacity;

    public Utf8Text(int capacity = 256)
    {
        _capacity = capacity;
        _buffer = (byte*)NativeMemory.Alloc((nuint)_capacity);
    }

    /// <summary>The text as a null-terminated UTF-8 string; valid until the next call.</summary>
    public sbyte* Encode(ReadOnlySpan<char> text)
    {
        ObjectDisposedException.ThrowIf(_buffer is null, this);
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _capacity)
        {
            _capacity = Math.Max(needed, _capacity * 2);
            _buffer = (byte*)NativeMemory.Realloc(_buffer, (nuint)_capacity);
        }

        int written = Encoding.UTF8.GetBytes(text, new Span<byte>(_buffer, _capacity - 1));
        _buffer[written] = 0;
        return (sbyte*)_buffer;
    }

    public void Dispose()
    {
        if (_buffer is not null)
        {
            NativeMemory.Free(_buffer);
            _buffer = null;
        }
    }
}
