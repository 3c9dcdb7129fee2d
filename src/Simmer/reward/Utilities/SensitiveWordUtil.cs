using System.Text;
using Simmer.Engine;

namespace Simmer.Reward;

/// <summary>The tails (all characters after the first) of the dictionary words that share one first character, in sorted order.</summary>
public sealed class WordGroup
{
    private readonly List<string> groupList = new();

    public void Add(string tail) => groupList.Add(tail);
    public string GetWord(int index) => groupList[index];
    public int Count() => groupList.Count;
}

/// <summary>
/// Hides the words of a word list ("|"-separated text resource) in a text, also when their letters
/// are separated by spaces or punctuation. Only a match's first character is compared in normalised
/// form (half-width, lower case); the rest must stand in the text as in the list.
/// </summary>
public sealed class SensitiveWordUtil
{
    private string dictionaryPath = "";
    private readonly WordGroup?[] MEMORYLEXICON = new WordGroup?[char.MaxValue + 1];
    private string sourctText = "";
    private int cursor;
    private int wordlenght;
    private int nextCursor;
    private readonly List<string> illegalWords = new();

    public SensitiveWordUtil() { }

    public SensitiveWordUtil(string dictionaryPath)
    {
        this.dictionaryPath = dictionaryPath ?? "";
        LoadDictionary();
    }

    /// <summary>The word list's resource path; setting it loads nothing.</summary>
    public string DictionaryPath
    {
        get => dictionaryPath;
        set => dictionaryPath = value ?? "";
    }

    /// <summary>The text to filter.</summary>
    public string SourctText
    {
        get => sourctText;
        set => sourctText = value ?? "";
    }

    /// <summary>Every word found so far, as it stood in the text.</summary>
    public List<string> IllegalWords => illegalWords;

    /// <summary>Reads the word list at <see cref="DictionaryPath"/> into the lexicon (nothing while the path is empty).</summary>
    public void LoadDictionary()
    {
        if (string.IsNullOrEmpty(dictionaryPath)) return;
        Array.Clear(MEMORYLEXICON);
        var text = Resources.Load<TextAsset>(dictionaryPath)?.Text;
        if (text is null) return;
        var words = text.Split('|').Select(ToDBC).ToList();
        words.Sort(StringComparer.CurrentCulture);
        string? previous = null;
        foreach (var word in words)
        {
            if (previous is not null && string.Equals(word, previous, StringComparison.Ordinal)) continue;
            previous = word;
            if (word.Length == 0) continue;
            var group = MEMORYLEXICON[word[0]] ??= new WordGroup();
            group.Add(word[1..]);
        }
    }

    /// <summary>The text with every found word's characters replaced; the words go to <see cref="IllegalWords"/>.</summary>
    public string Filter(char replaceChar)
    {
        if (string.IsNullOrEmpty(sourctText)) return "";
        var result = sourctText.ToCharArray();
        var normalised = ToDBC(sourctText);
        cursor = 0;
        while (cursor < sourctText.Length)
        {
            var length = MEMORYLEXICON[normalised[cursor]] is { } group ? Match(group, cursor) : 0;
            if (length == 0)
            {
                cursor++;
                continue;
            }
            illegalWords.Add(sourctText.Substring(cursor, length));
            for (var i = cursor; i < cursor + length; i++) result[i] = replaceChar;
            cursor += length;
        }
        return new string(result);
    }

    // The length of the first tail of the group that matches after the first character at p, or 0.
    private int Match(WordGroup group, int p)
    {
        for (var w = 0; w < group.Count(); w++)
        {
            var tail = group.GetWord(w);
            if (tail.Length == 0) return 1;
            if (MatchTail(tail, p + 1) is { } length) return 1 + length;
        }
        return 0;
    }

    // Skipped noise plus matched characters, or null when the tail is not there.
    private int? MatchTail(string tail, int start)
    {
        var text = sourctText;
        nextCursor = start;
        wordlenght = 0;
        var matched = 0;
        foreach (var expected in tail)
        {
            var noise = 0;
            while (nextCursor < text.Length && IsNoise(text[nextCursor]))
            {
                nextCursor++;
                noise++;
            }
            if (nextCursor >= text.Length)
                return noise == 0 && matched > 0 ? wordlenght : null;
            if (text[nextCursor] != expected) return null;
            wordlenght += noise + 1;
            matched++;
            nextCursor++;
        }
        return wordlenght;
    }

    private bool IsNoise(char c) => !isCHS(c) && !isNum(c) && !isAlphabet(c);

    /// <summary>Full-width forms to their ASCII counterparts, the ideographic space to a space, then lower case.</summary>
    public string ToDBC(string input)
    {
        var chars = new StringBuilder(input.Length);
        foreach (var c in input)
        {
            if (c == '\u3000') chars.Append(' ');
            else if (c is >= '\uFF01' and <= '\uFF5E') chars.Append((char)(c - 0xFEE0));
            else chars.Append(c);
        }
        return chars.ToString().ToLowerInvariant();
    }

    public bool isCHS(char c) => c is >= '\u4E00' and <= '\u9FA5';
    public bool isNum(char c) => c is >= '0' and <= '9';
    public bool isAlphabet(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';
}
