using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using FourDoors.Engine.Files;
using FourDoors.Engine.Hashing;

namespace FourDoors.Desktop.Pictures;

/// <summary>An entry's bytes: its key from everything that decides its pixels, and its header, body and check.</summary>
public sealed partial class RasterDiskCache
{
    private static void Encode(Stream file, byte[] key, PixelBuffer pixels)
    {
        // At 540x960 zlib's default level read back fastest (about half of its fastest level's time, and
        // ahead of Brotli's fast levels); writing is slower but in the background.
        using var payload = new MemoryStream();
        using (var zlib = new ZLibStream(payload, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(pixels.Pixels);
        }

        var body = payload.GetBuffer().AsSpan(0, (int)payload.Length);
        Span<byte> header = stackalloc byte[HeaderBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], Version);
        key.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], pixels.Width);
        BinaryPrimitives.WriteInt32LittleEndian(header[44..], pixels.Height);
        BinaryPrimitives.WriteInt64LittleEndian(header[48..], body.Length);
        // A fast check, not a cryptographic one: it catches a torn or damaged file, read back on every
        // turn and room, where SHA-256 took 0.7 ms a picture.
        XxHash64.Hash(body, header[56..64]);
        file.Write(header);
        file.Write(body);
    }

    /// <summary>The pixels of an intact entry for exactly this key and size, else null.</summary>
    private static PixelBuffer? Decode(byte[] bytes, byte[] key, int width, int height)
    {
        var span = bytes.AsSpan();
        if (span.Length < HeaderBytes
            || BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic
            || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != Version
            || !span.Slice(8, 32).SequenceEqual(key)
            || BinaryPrimitives.ReadInt32LittleEndian(span[40..]) != width
            || BinaryPrimitives.ReadInt32LittleEndian(span[44..]) != height
            || BinaryPrimitives.ReadInt64LittleEndian(span[48..]) != span.Length - HeaderBytes)
        {
            return null;
        }

        var body = span[HeaderBytes..];
        Span<byte> hash = stackalloc byte[XxHash64.Bytes];
        XxHash64.Hash(body, hash);
        if (!hash.SequenceEqual(span.Slice(56, XxHash64.Bytes)) || span.Slice(64, 24).IndexOfAnyExcept((byte)0) >= 0)
        {
            return null;
        }

        var pixels = new PixelBuffer(width, height);
        try
        {
            using var zlib = new ZLibStream(new MemoryStream(bytes, HeaderBytes, body.Length, writable: false), CompressionMode.Decompress);
            zlib.ReadExactly(pixels.Pixels);
            if (zlib.ReadByte() == -1)
            {
                return pixels;
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            // A payload that hashes right but does not inflate: written by something else.
        }

        pixels.Dispose();
        return null;
    }

    private byte[]? KeyOrOff(string svgText, int width, int height)
    {
        try
        {
            return Key(svgText, width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TurnOff(e);
            return null;
        }
    }

    private byte[] Key(string svgText, int width, int height)
    {
        var hash = new Sha256();
        hash.Append(Encoding.UTF8.GetBytes(FormatTag));
        hash.Append(_fontHash.Value);
        Span<byte> size = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(size, width);
        BinaryPrimitives.WriteInt32LittleEndian(size[4..], height);
        hash.Append(size);
        hash.Append(Encoding.UTF8.GetBytes(svgText));
        return hash.Finish();
    }

    private static byte[] HashFonts(List<string> files)
    {
        var hash = new Sha256();
        foreach (var file in files)
        {
            using var bytes = BoundedFile.OpenRead(file, ReadLimits.Font);
            hash.Append(Sha256.Hash(bytes));
        }

        return hash.Finish();
    }
}
