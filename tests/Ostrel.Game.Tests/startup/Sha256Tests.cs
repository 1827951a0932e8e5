/*
 * Compares the game's own Sha256 class with the platform's hash and HMAC over chosen key and
 * message lengths, and with one known digest.
 */
using System.Security.Cryptography;
using System.Text;
using Ostrel.Application;

namespace Ostrel.Game.Tests.Startup;

public class Sha256Tests
{
    // Lengths around the block (64) and the padding limit (55/56), keys shorter and longer than a block.
    public static TheoryData<int, int> Lengths => new()
    {
        { 0, 0 },
        { 3, 1 },
        { 16, 55 },
        { 32, 56 },
        { 64, 63 },
        { 65, 64 },
        { 100, 65 },
        { 131, 119 },
        { 7, 120 },
        { 20, 1000 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Hash_and_hmac_match_the_platform(int keyLength, int messageLength)
    {
        // Different seeds keep the key from being a mere prefix of the message.
        var key = Bytes(keyLength, 7);
        var message = Bytes(messageLength, 11);
        Assert.Equal(SHA256.HashData(message), Sha256.Hash(message));
        Assert.Equal(HMACSHA256.HashData(key, message), Sha256.Hmac(key, message));
    }

    [Fact]
    public void Hash_matches_the_published_value_of_abc()
    {
        // This value is written out, so the check does not lean on the platform's class.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(Sha256.Hash(Encoding.ASCII.GetBytes("abc"))));
    }

    private static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        // A fixed seed repeats the same bytes on each run, so a failing pair of lengths can be
        // reproduced.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
