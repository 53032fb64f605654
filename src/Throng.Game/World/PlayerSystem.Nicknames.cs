namespace Throng.Game.World;

public sealed partial class PlayerSystem
{
    public const string NicknamesResource = "nicknames";
    public const int NicknamePoolSize = 128;

    private string[] _nickNames = [];
    private string[] _configuredNames = [];

    // Names at the front of the pool, up to here, are taken in the current match.
    private int _nickNamesDrawn;

    /// <summary>The bot names of this run: a run of consecutive lines from a random place in the list.</summary>
    internal IReadOnlyList<string> NickNames => _nickNames;

    private static string[] LoadNicknames(int count)
    {
        var text = Resources.Load<TextAsset>(NicknamesResource)?.text;
        if (text == null)
        {
            Log.Error($"PlayerSystem:: no \"{NicknamesResource}\" text resource; bots keep their team names");
            return [];
        }

        // Carriage returns and trailing blanks go when a team takes the name.
        var lines = text.Split('\n');
        var n = Math.Min(count, lines.Length);
        var start = Random.Range(0, lines.Length - 1);
        var pool = new string[n];
        for (var i = 0; i < n; i++)
        {
            pool[i] = lines[(start + i) % lines.Length];
        }

        return pool;
    }

    /// <summary>
    /// A name no other player of this match has: drawn from the names not taken yet, so two bots
    /// never share a name, and never the human's. Once every name is taken, they come round again.
    /// </summary>
    private string? DrawNickname(string? humanName)
    {
        if (_nickNames.Length == 0)
        {
            return null;
        }

        for (var attempt = 0; attempt <= _nickNames.Length; attempt++)
        {
            if (_nickNamesDrawn >= _nickNames.Length)
            {
                _nickNamesDrawn = 0;
            }

            var pick = Random.Range(_nickNamesDrawn, _nickNames.Length);
            (_nickNames[pick], _nickNames[_nickNamesDrawn]) = (_nickNames[_nickNamesDrawn], _nickNames[pick]);
            var name = _nickNames[_nickNamesDrawn++];
            if (!string.Equals(name.TrimEnd(), humanName, StringComparison.Ordinal))
            {
                return name;
            }
        }

        return null;
    }

    /// <summary>The stored name; a player who has none gets a "user_" name, kept like one chosen in the menu.</summary>
    private static string HumanName()
    {
        var stored = Progress.GetOrPush.UserName;
        if (!string.IsNullOrWhiteSpace(stored))
        {
            return stored;
        }

        var generated = Progress.GeneratedUserName.ForThisInstall();
        Progress.GetOrPush.UserName = generated;
        return generated;
    }
}
