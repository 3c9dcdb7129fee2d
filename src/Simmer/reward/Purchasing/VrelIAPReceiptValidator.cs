/*
 * Decides for both purchase paths whether a delivered purchase may be granted. It unwraps nested
 * JSON: the receipt holds a Payload string, which in turn holds the purchase as a json string
 * beside its signature. The first check that fails puts its reason in why and returns false.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Simmer.Sdk.Store;

namespace Simmer.Reward;

/// <summary>
/// Checks a store receipt before a purchase is granted: the payload's purchase JSON must carry the
/// store's ECDSA P-256 signature under its published key, and name the product and transaction.
/// </summary>
public static class VrelIAPReceiptValidator
{
    public static bool IsValid(Product product, string? publicKey, out string why)
    {
        why = "";
        if (string.IsNullOrEmpty(publicKey))
        {
            why = "no store key is configured";
            return false;
        }
        if (string.IsNullOrEmpty(product.receipt))
        {
            why = "the purchase has no receipt";
            return false;
        }
        try
        {
            using var receipt = JsonDocument.Parse(product.receipt);
            var payloadText = Text(receipt.RootElement, "Payload");
            using var payload = JsonDocument.Parse(payloadText);
            var json = Text(payload.RootElement, "json");
            var signature = Convert.FromBase64String(Text(payload.RootElement, "signature"));
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            // The signature covers the exact text of the json string, so it is verified before
            // parsing; parsing and writing it again could change the bytes. This overload expects
            // the two signature numbers joined at fixed length, not DER.
            if (!key.VerifyData(Encoding.UTF8.GetBytes(json), signature, HashAlgorithmName.SHA256))
            {
                why = "the signature does not match";
                return false;
            }
            using var purchase = JsonDocument.Parse(json);
            if (Text(purchase.RootElement, "productId") != product.definition.id)
            {
                why = "the receipt is for another product";
                return false;
            }
            // Compared only when the product carries a transaction id.
            if (product.transactionID is { Length: > 0 } transaction && Text(purchase.RootElement, "orderId") != transaction)
            {
                why = "the receipt is for another transaction";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or CryptographicException or InvalidOperationException or KeyNotFoundException)
        {
            why = "the receipt does not read: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// A missing or non-string field throws, which IsValid catches and turns into a refusal naming
    /// the field.
    /// </summary>
    private static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new KeyNotFoundException(name);
}
