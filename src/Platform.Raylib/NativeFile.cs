using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// A whole file read into native memory, freed on dispose. Font files are most of a megabyte: read into managed
/// arrays they would wait on the large object heap for a full collection, which an idle game may never run.
/// </summary>
internal sealed unsafe class NativeFile : IDisposable
{
    private byte* _data;

    private NativeFile(byte* data, int length)
    {
        _data = data;
        Length = length;
    }

    public int Length { get; }

    public byte* Data => _data;

    public ReadOnlySpan<byte> Bytes => new(_data, Length);

    /// <summary>The file's bytes; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> as reading it would.</summary>
    public static NativeFile Read(string path)
    {
        using Microsoft.Win32.SafeHandles.SafeFileHandle handle = File.OpenHandle(path);
        long length = RandomAccess.GetLength(handle);
        if (length <= 0 || length > int.MaxValue)
        {
            throw new IOException($"{path} is empty or too large to read.");
        }

        byte* data = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            var bytes = new Span<byte>(data, (int)length);
            for (int read = 0, n; read < bytes.Length; read += n)
            {
                n = RandomAccess.Read(handle, bytes[read..], read);
                if (n <= 0)
                {
                    throw new IOException($"{path} ended early.");
                }
            }

            return new NativeFile(data, (int)length);
        }
        catch
        {
            NativeMemory.Free(data);
            throw;
        }
    }

    /// <summary>
    /// The file's face as a font file of its own: the file itself, or from a collection its face nearest the weight copied out
    /// (<see cref="FontCollection"/>); null, with why, when the collection is damaged. Throws as <see cref="Read"/>.
    /// </summary>
    public static NativeFile? ReadFace(string path, out string? problem, int weight = 400)
    {
        NativeFile file = Read(path);
        problem = null;
        if (!FontCollection.IsCollection(file.Bytes))
        {
            return file;
        }

        using (file)
        {
            byte* face = FontCollection.Extract(file.Bytes, FontCollection.FaceNearest(file.Bytes, weight), out int length, out problem);
            return face is null ? null : new NativeFile(face, length);
        }
    }

    public void Dispose()
    {
        NativeMemory.Free(_data);
        _data = null;
    }
}
