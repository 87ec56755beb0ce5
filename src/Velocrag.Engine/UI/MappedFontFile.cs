/*
 * Maps a whole font file into memory and exposes it as a raw pointer and a length, both usable
 * only until Dispose unmaps the view.
 */
using System.IO.MemoryMappedFiles;

namespace Velocrag.Engine.UI;

/// <summary>A font file mapped read-only: rasterising touches only the pages of the tables and glyphs it reads.</summary>
internal sealed unsafe class MappedFontFile : IDisposable
{
    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;

    public MappedFontFile(string file)
    {
        // Length is an int and an empty file cannot be mapped, so other sizes are refused before
        // anything is opened.
        var length = new FileInfo(file).Length;
        if (length <= 0 || length > int.MaxValue)
        {
            throw new IOException("unexpected size " + length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        _map = MemoryMappedFile.CreateFromFile(file, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        _view = _map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
        byte* p = null;
        _view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        Data = p + _view.PointerOffset;
        Length = (int)length;
    }

    public byte* Data { get; }

    public int Length { get; }

    /// <summary>
    /// The pointer goes first: the reference AcquirePointer took on the handle would otherwise keep
    /// the view mapped.
    /// </summary>
    public void Dispose()
    {
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _map.Dispose();
    }
}
