using System.Collections;
using Throng.Game.Core;
using Throng.Game.Online;

namespace Throng.Game.Progress;

/// <summary>
/// Every skin by name, built once per run from the "Skins" pack after the remote configuration
/// is ready, because the fallback skin is named by the remote value "NullSkin".
/// </summary>
public static class SkinsDatabase
{
    public const string PackResource = "Skins";
    public const string NullSkinKey = "NullSkin";

    private static bool _isInitializeProcess;
    private static bool _isInitialize;
    private static bool _isFailed;
    private static OrderedDictionary<string, Skin> _skins = new(StringComparer.Ordinal);
    private static Skin[] _allSkins = [];

    static SkinsDatabase() => StaticState.RegisterReset(Reset);

    public static bool IsInitialize => _isInitialize;

    /// <summary>True when building the catalogue threw; the catalogue then stays empty for the run.</summary>
    public static bool IsFailed => _isFailed;

    public static Skin[] AllSkins => _allSkins;

    /// <summary>What empty or unknown names resolve to; null when "NullSkin" names no skin of the pack.</summary>
    public static Skin? NullSkin { get; private set; }

    /// <summary>Builds the catalogue within the call; does nothing once started.</summary>
    public static void Initialize()
    {
        if (_isInitialize || _isInitializeProcess)
        {
            return;
        }

        _isInitializeProcess = true;
        try
        {
            var pack = Resources.Load<SkinsPack>(PackResource)
                ?? throw new InvalidOperationException($"no \"{PackResource}\" pack among the resources");

            // A later skin of the same name wins but keeps the earlier one's place.
            var skins = new OrderedDictionary<string, Skin>(pack.Skins.Length, StringComparer.Ordinal);
            foreach (var skin in pack.Skins)
            {
                if (string.IsNullOrEmpty(skin?.Name))
                {
                    Log.Warning("SkinsDatabase::Initialize() skipping a skin without a name");
                    continue;
                }

                skins[skin.Name] = skin;
            }

            // The first save point of a run writes the store, whatever has changed.
            GetOrPush.MarkDirty();

            _skins = skins;
            _allSkins = [.. skins.Values];
            NullSkin = GetSkin(ReadNullSkinName());
            if (NullSkin == null)
            {
                Log.Warning($"SkinsDatabase::Initialize() the remote value \"{NullSkinKey}\" names no skin of the pack; there is no fallback skin");
            }

            _isInitialize = true;
        }
        catch (Exception exception)
        {
            _isFailed = true;
            Log.Error($"SkinsDatabase::Initialize() {exception.Message}");
        }
    }

    /// <summary>Builds the catalogue and waits, a frame at a time, until it is ready or has failed.</summary>
    public static IEnumerator AsyncInitialize()
    {
        Initialize();
        while (!_isInitialize && !_isFailed)
        {
            yield return null;
        }
    }

    public static Skin? GetSkin(string? name) =>
        !string.IsNullOrEmpty(name) && _skins.TryGetValue(name, out var skin) ? skin : NullSkin;

    public static Skin? GetRandomSkin() =>
        _allSkins.Length == 0 ? NullSkin : _allSkins[Random.Range(0, _allSkins.Length)];

    public static void Reset()
    {
        _isInitializeProcess = false;
        _isInitialize = false;
        _isFailed = false;
        _skins = new OrderedDictionary<string, Skin>(StringComparer.Ordinal);
        _allSkins = [];
        NullSkin = null;
    }

    private static string ReadNullSkinName() =>
        App.GetModule<IFirebaseModule>()?.Configs.GetString(NullSkinKey) ?? "";
}
