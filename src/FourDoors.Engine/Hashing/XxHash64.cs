using System.Buffers.Binary;
using System.Numerics;

namespace FourDoors.Engine.Hashing;

/// <summary>
/// XXH64, the standard digest (seed 0), for bulk checks that only tell changed bytes from the same ones:
/// the content's note, the fonts' note, a picture cache entry's body. The platform's XXH128 takes its
/// vector paths only once the JIT has compiled them (a start runs them unoptimised: some 30 ms of CPU on
/// 4 MB); this is plain scalar code, precompiled with the game. Not thread-safe: one instance per hash.
/// </summary>
public sealed class XxHash64
{
    public const int Bytes = 8;

    private const ulong Prime1 = 0x9E3779B185EBCA87;
    private const ulong Prime2 = 0xC2B2AE3D27D4EB4F;
    private const ulong Prime3 = 0x165667B19E3779F9;
    private const ulong Prime4 = 0x85EBCA77C2B2AE63;
    private const ulong Prime5 = 0x27D4EB2F165667C5;
    private const int Stripe = 32;

    private readonly byte[] _pending = new byte[Stripe];
    private ulong _v1 = unchecked(Prime1 + Prime2);
    private ulong _v2 = Prime2;
    private ulong _v3;
    private ulong _v4 = unchecked(0 - Prime1);
    private int _filled;
    private long _length;

    /// <summary>The digest of <paramref name="data"/>.</summary>
    public static ulong Hash(ReadOnlySpan<byte> data)
    {
        var hash = new XxHash64();
        hash.Append(data);
        return hash.Digest();
    }

    /// <summary>The digest of <paramref name="data"/>, big-endian as the reference prints it, into <paramref name="into"/>.</summary>
    public static void Hash(ReadOnlySpan<byte> data, Span<byte> into) => BinaryPrimitives.WriteUInt64BigEndian(into, Hash(data));

    public void Append(ReadOnlySpan<byte> data)
    {
        _length += data.Length;
        if (_filled > 0)
        {
            var take = Math.Min(Stripe - _filled, data.Length);
            data[..take].CopyTo(_pending.AsSpan(_filled));
            _filled += take;
            data = data[take..];
            if (_filled < Stripe)
            {
                return;
            }

            Consume(_pending);
            _filled = 0;
        }

        var whole = data.Length - (data.Length % Stripe);
        if (whole > 0)
        {
            Consume(data[..whole]);
            data = data[whole..];
        }

        data.CopyTo(_pending);
        _filled = data.Length;
    }

    /// <summary>The digest of everything appended so far; appending may go on after it.</summary>
    public ulong Digest()
    {
        ulong h = _length >= Stripe
            ? Merge(Merge(Merge(Merge(BitOperations.RotateLeft(_v1, 1) + BitOperations.RotateLeft(_v2, 7) + BitOperations.RotateLeft(_v3, 12) + BitOperations.RotateLeft(_v4, 18), _v1), _v2), _v3), _v4)
            : Prime5;
        h += (ulong)_length;
        ReadOnlySpan<byte> rest = _pending.AsSpan(0, _filled);
        while (rest.Length >= 8)
        {
            h ^= Round(0, BinaryPrimitives.ReadUInt64LittleEndian(rest));
            h = (BitOperations.RotateLeft(h, 27) * Prime1) + Prime4;
            rest = rest[8..];
        }

        if (rest.Length >= 4)
        {
            h ^= BinaryPrimitives.ReadUInt32LittleEndian(rest) * Prime1;
            h = (BitOperations.RotateLeft(h, 23) * Prime2) + Prime3;
            rest = rest[4..];
        }

        foreach (var b in rest)
        {
            h ^= b * Prime5;
            h = BitOperations.RotateLeft(h, 11) * Prime1;
        }

        h ^= h >> 33;
        h *= Prime2;
        h ^= h >> 29;
        h *= Prime3;
        h ^= h >> 32;
        return h;
    }

    /// <summary><see cref="Digest"/> as 8 bytes, big-endian.</summary>
    public byte[] Finish()
    {
        var bytes = new byte[Bytes];
        BinaryPrimitives.WriteUInt64BigEndian(bytes, Digest());
        return bytes;
    }

    private void Consume(ReadOnlySpan<byte> stripes)
    {
        var (v1, v2, v3, v4) = (_v1, _v2, _v3, _v4);
        for (; stripes.Length >= Stripe; stripes = stripes[Stripe..])
        {
            v1 = Round(v1, BinaryPrimitives.ReadUInt64LittleEndian(stripes));
            v2 = Round(v2, BinaryPrimitives.ReadUInt64LittleEndian(stripes[8..]));
            v3 = Round(v3, BinaryPrimitives.ReadUInt64LittleEndian(stripes[16..]));
            v4 = Round(v4, BinaryPrimitives.ReadUInt64LittleEndian(stripes[24..]));
        }

        (_v1, _v2, _v3, _v4) = (v1, v2, v3, v4);
    }

    private static ulong Round(ulong accumulator, ulong lane) => BitOperations.RotateLeft(accumulator + (lane * Prime2), 31) * Prime1;

    private static ulong Merge(ulong h, ulong v) => ((h ^ Round(0, v)) * Prime1) + Prime4;
}
