using System.Text;
using Tintvale.Platform.Storage;

namespace Tintvale.Platform.Tests;

/// <summary>The preference file's checksum must be the standard SHA-256, or files written before would read as damaged.</summary>
public sealed class Sha256Tests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(55)] // the longest tail that fits one padding block
    [InlineData(56)] // the shortest that needs two
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(1000)]
    [InlineData(100_003)]
    public void Matches_the_platform_hash_at_every_padding_boundary(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
    }

    [Fact]
    public void Known_answer()
    {
        Assert.Equal("BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD",
            Convert.ToHexString(Sha256.HashData(Encoding.ASCII.GetBytes("abc"))));
    }
}
