/*
 * Compares the project's XxHash64 with known digests and with the platform's System.IO.Hashing
 * version, both in one call and fed in pieces through Append and Finish.
 */
using System.Text;
using FourDoors.Engine.Hashing;

namespace FourDoors.Tests.Engine;

public sealed class XxHash64Tests
{
    /// <summary>
    /// The digests are written with the highest byte first, while BitConverter gives the lowest
    /// first on a little-endian machine, hence the Reverse.
    /// </summary>
    [Theory]
    [InlineData("", "ef46db3751d8e999")]
    [InlineData("a", "d24ec4f1a98c6e5b")]
    [InlineData("abc", "44bc2cf5ad770999")]
    [InlineData("Nobody inspects the spammish repetition", "fbcea83c8a378bf1")]
    public void Standard_vectors(string text, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(BitConverter.GetBytes(XxHash64.Hash(Encoding.ASCII.GetBytes(text))).Reverse().ToArray()));

    [Fact]
    public void Agrees_with_the_platform_at_every_length_around_the_stripe_and_tail_edges_and_in_any_pieces()
    {
        // The fixed seed repeats the same data and piece sizes in each run, so a failing length
        // can be reproduced.
        var random = new Random(11);
        var hash = new XxHash64();
        foreach (var length in Enumerable.Range(0, 200).Concat([1000, 4096, 65_537, 1_000_003]))
        {
            var data = new byte[length];
            random.NextBytes(data);
            var expected = System.IO.Hashing.XxHash64.Hash(data);
            var into = new byte[XxHash64.Bytes];
            XxHash64.Hash(data, into);
            Assert.Equal(expected, into);

            // A fresh instance fed in uneven pieces, read midway and at the end.
            hash = new XxHash64();
            for (var at = 0; at < length;)
            {
                var piece = Math.Min(length - at, random.Next(1, 70));
                hash.Append(data.AsSpan(at, piece));
                at += piece;
                // This is reached when a piece happens to end exactly at the half. Finish must
                // leave the running state untouched, because more pieces are appended after it.
                if (at == length / 2)
                {
                    Assert.Equal(System.IO.Hashing.XxHash64.Hash(data.AsSpan(0, at)), hash.Finish());
                }
            }

            Assert.Equal(expected, hash.Finish());
        }
    }
}
