/*
 * Checks the engine's own SHA-256 against well-known digests, then against the platform's SHA256
 * as one array, as appended pieces and as a stream.
 */
using System.Security.Cryptography;
using System.Text;
using FourDoors.Engine.Hashing;

namespace FourDoors.Tests.Engine;

public sealed class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Standard_vectors(string text, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.Hash(Encoding.ASCII.GetBytes(text))));

    /// <summary>
    /// Lengths 0 to 299 cross the 64-byte block several times, and also the step from 55 to 56
    /// bytes, where the padding no longer fits in the same block.
    /// </summary>
    [Fact]
    public void Agrees_with_the_platform_at_every_length_around_the_block_and_padding_edges_and_in_any_pieces()
    {
        var random = new Random(7);
        // One instance serves all the lengths, so Finish must leave it ready for a new message; at
        // length 0 it is called with nothing appended.
        var hash = new Sha256();
        foreach (var length in Enumerable.Range(0, 300).Concat([1000, 4096, 65_537, 1_000_003]))
        {
            var data = new byte[length];
            random.NextBytes(data);
            var expected = SHA256.HashData(data);
            Assert.Equal(expected, Sha256.Hash(data));

            // The same instance, reused, fed in uneven pieces.
            for (var at = 0; at < length;)
            {
                var piece = Math.Min(length - at, random.Next(1, 130));
                hash.Append(data.AsSpan(at, piece));
                at += piece;
            }

            Assert.Equal(expected, hash.Finish());
            Assert.Equal(expected, Sha256.Hash(new MemoryStream(data)));
        }
    }
}
