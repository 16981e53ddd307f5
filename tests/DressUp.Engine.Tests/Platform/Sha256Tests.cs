using System.Security.Cryptography;
using System.Text;
using DressUp.Engine.Platform;

namespace DressUp.Engine.Tests.Platform;

public class Sha256Tests
{
    // The published example messages of the Secure Hash Standard and their digests.
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    [InlineData("abcdefghbcdefghicdefghijdefghijkefghijklfghijklmghijklmnhijklmnoijklmnopjklmnopqklmnopqrlmnopqrsmnopqrstnopqrstu", "cf5b16a778af8380036ce59e7b0492370b249b11e8f07a51afac45037afee9d1")]
    public void StandardExamplesGiveTheirPublishedDigests(string message, string digest)
    {
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(message))));
    }

    [Fact]
    public void AMillionTimesTheLetterAGivesItsPublishedDigest()
    {
        byte[] message = new byte[1_000_000];
        message.AsSpan().Fill((byte)'a');

        Assert.Equal("cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0", Convert.ToHexStringLower(Sha256.HashData(message)));
    }

    // Every length up to three blocks, so each place the padding can fall (one block, spilling into a second, a
    // tail of exactly a block) is met, with bytes that use all eight bits.
    [Fact]
    public void EveryLengthUpToThreeBlocksMatchesTheFrameworksDigest()
    {
        byte[] bytes = new byte[3 * 64 + 1];
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)(i * 151 + 7);
        }

        for (int length = 0; length <= bytes.Length; length++)
        {
            ReadOnlySpan<byte> message = bytes.AsSpan(0, length);
            Assert.True(SHA256.HashData(message).AsSpan().SequenceEqual(Sha256.HashData(message)), $"length {length}");
        }
    }

    [Theory]
    [InlineData("4c4c4544004d3510804bb4c04f4e4d32")]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("ÉCOLE-PC/Zoë")]
    [InlineData("machine-名前/ユーザー")]
    public void DeviceIdentifiersAreTheOnesTheFrameworksHashGave(string machineId)
    {
        string before = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("dressup-device-id:" + machineId)))[..32];

        Assert.Equal(before, DressUp.Engine.Platform.Desktop.DesktopDeviceInfo.ComputeIdentifier(machineId));
    }
}
