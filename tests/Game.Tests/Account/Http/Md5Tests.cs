/*
 * Checks the project's own MD5 in two ways: Common.Md5Sum against known text digests in hex, and
 * Md5.HashData against the system library on seeded random bytes.
 */
using Tarp;

namespace Xiangqi.Game.Tests.Account.Http;

public class Md5Tests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Digests_match_the_published_examples(string text, string digest) =>
        Assert.Equal(digest, Common.Md5Sum(text));

    [Fact]
    public void Digests_match_the_system_library_across_block_boundaries()
    {
        // Lengths around 55/56 and 64 decide whether the length field needs a block of its own.
        var random = new Random(17);
        // Padding takes at least 9 bytes, so 55 bytes fill one 64-byte block and 56 need a second.
        // Running to 300 meets the same edge again at 119, 183 and 247.
        for (int length = 0; length <= 300; length++)
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.Equal(System.Security.Cryptography.MD5.HashData(data), Md5.HashData(data));
        }
    }
}
