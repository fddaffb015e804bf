/*
 * Pins AESOperation to fixed key, text and cipher triples in both directions, so a change that
 * still round-trips but can no longer read existing data is caught.
 */
using Xunit;

namespace Splinerush.Game.Tests.Data;

public class AESOperationTests
{
    // Expected cipher texts made with an independent AES-CBC implementation (zero IV, PKCS #7).
    [Theory]
    [InlineData("0123456789abcdef", "hello splinerush", "w/w+od2k24SVyqlPUKV53evDuACD6Vllqkr4RWT60FI=")]
    [InlineData("0123456789abcdef0123456789abcdef", "Größe 42", "ZiT8GUPdLeavKt5QvE3h+g==")]
    public void MatchesKnownCipherTextsAndRoundTrips(string key, string plain, string cipher)
    {
        Assert.Equal(cipher, AESOperation.EncryptString(key, plain));
        Assert.Equal(plain, AESOperation.DecryptString(key, cipher));
    }

    [Fact]
    public void WrongKeyDoesNotGiveThePlainText()
    {
        string cipher = AESOperation.EncryptString("0123456789abcdef", "secret cash 100");
        string other;
        // A wrong key nearly always spoils the padding and throws, but by chance the padding can
        // look valid and garbage comes back. Both outcomes pass.
        try { other = AESOperation.DecryptString("fedcba9876543210", cipher); }
        catch (System.Security.Cryptography.CryptographicException) { other = null; }
        Assert.NotEqual("secret cash 100", other);
    }
}
