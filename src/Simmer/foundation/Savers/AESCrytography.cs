using System.Security.Cryptography;
using System.Text;

namespace Simmer.Foundation;

/// <summary>
/// Text cipher kept for templates that carry it: AES in ECB mode with PKCS7 padding under the UTF-8
/// bytes of a text key (16, 24 or 32 bytes), cipher text in Base64. ECB shows repeated blocks and a
/// text key is weak, so nothing new should use it. Empty or missing input is given back unchanged;
/// a key of another length or a broken cipher text fails with the cipher library's error.
/// </summary>
public static class AESCrytography
{
    public static string? AESEncrypt(string? plaintext, string key)
    {
        if (string.IsNullOrEmpty(plaintext)) return plaintext;
        using var aes = Create(key);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(plaintext), PaddingMode.PKCS7));
    }

    public static string? AESDecrypt(string? ciphertext, string key)
    {
        if (string.IsNullOrEmpty(ciphertext)) return ciphertext;
        using var aes = Create(key);
        return Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(ciphertext), PaddingMode.PKCS7));
    }

    private static Aes Create(string key)
    {
        var aes = Aes.Create();
        try
        {
            aes.Key = Encoding.UTF8.GetBytes(key);
            return aes;
        }
        catch
        {
            aes.Dispose();
            throw;
        }
    }
}
