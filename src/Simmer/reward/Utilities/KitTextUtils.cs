using VrelOrvelNetwork;

namespace Simmer.Reward;

public static class StringUtils
{
    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string Md5Sum(string text) => NetworkExtensions.VrelCalculateMD5Hash(text);
}

public static class DictionaryUtils
{
    /// <summary>Sets the key's value, adding the pair when the key is missing.</summary>
    public static void UpdateDic<TKey, TValue>(Dictionary<TKey, TValue> dictionary, TKey key, TValue value) where TKey : notnull =>
        dictionary[key] = value;
}
