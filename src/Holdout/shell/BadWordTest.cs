using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The sensitive-word filter: one instance that survives scene loads, with the word list from
/// the text resource "BadWord" split at ideographic commas, commas and line breaks.
/// </summary>
public class BadWordTest : Behaviour
{
    public const string ObjectName = "BadWordTestManager";
    public const string ResourceName = "BadWord";

    public static BadWordTest? instance;

    /// <summary>The word list's text; loaded from the resource "BadWord" when not set.</summary>
    public string? badWordText;
    public List<string> BadWordList = new();

    static BadWordTest()
    {
        StaticState.Register(static () => instance = null);
    }

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        World.DontDestroyOnLoad(GameObject);
        Log.Info("敏感词检测器已就绪");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Makes the filter when there is none.</summary>
    public static BadWordTest CreateBadWordTestInstance()
    {
        if (instance.Exists())
        {
            Log.Info("敏感词检测器已创建");
            return instance;
        }
        Log.Info("敏感词检测器不存在，创建敏感词检测器");
        var go = new GameObject(ObjectName);
        return go.AddComponent<BadWordTest>();
    }

    void LoadBadWordText()
    {
        if (badWordText is null)
        {
            Log.Info("没有加载屏蔽词文件");
            badWordText = Resources.Load<string>(ResourceName) ?? "";
            Log.Info("屏蔽词文件加载成功");
        }
        else Log.Info("已加载屏蔽词文件");
    }

    void BuildBadWordList()
    {
        if (BadWordList.Count == 0)
        {
            Log.Info("没有加载屏蔽词列表");
            // Empty pieces (a file ending in a line break, two commas) and the CR of CRLF files
            // would otherwise be words that every text contains or that no text matches.
            foreach (var piece in badWordText!.Split(['、', ',', '\n']))
            {
                var word = piece.TrimEnd('\r');
                if (word.Length > 0) BadWordList.Add(word);
            }
            Log.Info("屏蔽词列表加载成功");
        }
        else Log.Info("已加载屏蔽词列表");
    }

    static BadWordTest Ready()
    {
        var filter = CreateBadWordTestInstance();
        filter.LoadBadWordText();
        filter.BuildBadWordList();
        return filter;
    }

    public static void CreateBadWordTestManager() => Ready();

    /// <summary>Whether <paramref name="str"/> contains a word of the list.</summary>
    public static bool HaveBadWord(string str)
    {
        foreach (var word in Ready().BadWordList)
            if (str.Contains(word, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Whether <paramref name="str"/> is a word of the list.</summary>
    public static bool IsBadWord(string str) => Ready().BadWordList.Contains(str, StringComparer.Ordinal);

    public static bool IsNotBadWord(string str) => !IsBadWord(str);
}
