using System.Security.Cryptography;
using System.Text;
using Splinerush.Engine;

namespace Splinerush.Game;

/// <summary>
/// String cipher: AES-CBC, PKCS #7 padding, zero IV, Base64 cipher text. The key is the UTF-8 bytes of the key
/// text (16, 24 or 32 bytes), always supplied by the caller: no key is kept here.
/// </summary>
public static class AESOperation
{
    public static string EncryptString(string key, string plainText)
    {
        using var aes = Create(key);
        using var encryptor = aes.CreateEncryptor();
        byte[] plain = Encoding.UTF8.GetBytes(plainText ?? "");
        return Convert.ToBase64String(encryptor.TransformFinalBlock(plain, 0, plain.Length));
    }

    public static string DecryptString(string key, string cipherText)
    {
        using var aes = Create(key);
        using var decryptor = aes.CreateDecryptor();
        byte[] cipher = Convert.FromBase64String(cipherText ?? "");
        return Encoding.UTF8.GetString(decryptor.TransformFinalBlock(cipher, 0, cipher.Length));
    }

    static Aes Create(string key)
    {
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key ?? "");
        aes.IV = new byte[16];
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }
}

/// <summary>An empty marker component of the cipher's scene object.</summary>
public sealed class AESObject : Component { }
