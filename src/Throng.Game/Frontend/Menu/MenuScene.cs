using System.Globalization;
using Throng.Engine.Input;
using Throng.Engine.Platform;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Frontend.Loading;
using Throng.Game.Online;
using Throng.Game.Progress;
using Throng.Game.Sound;

namespace Throng.Game.Frontend.Menu;

/// <summary>
/// The main menu: best score, level and experience, the nickname, the skin carousel, and the
/// way into a match. Every visit (start-up or a return from a match) runs the whole start again,
/// including the rating request on its schedule of started matches.
/// </summary>
public sealed class MenuScene : Behaviour
{
    public const string MainMenuLevel = "main_menu";
    public const string PlayEvent = "play";
    public const string SkinParam = "skin";
    public const string ToFacebookEvent = "to_facebook";
    public const string RequestRatingEvent = "request_rating";
    public const string ResultParam = "result";
    public const string PlayTerm = "MainScreen/PLAY_BTN";
    public const string GeneratedNamePrefix = "user_";
    public const string SkinTermPrefix = "Skins/";

    /// <summary>The numbers of started matches after which the game asks to be rated.</summary>
    public static readonly int[] ShowRateUsInGames = [2, 5, 9, 13, 17, 21];

    internal Text? _bestScore;
    internal Text? _levelValue;
    internal Text? _xpValue;
    internal InputField? _userName;
    internal Image? _levelProgress;
    internal Image? _skinImage;
    internal LocalizedLabel? _playLabel;
    internal Text? _skinName;
    internal RatingDialog? _rating;

    private Skin[]? _skins;
    private int _skinIndex;
    /// <summary>
    /// Null until Start, and its Get may return null, so each event is sent through a
    /// null-conditional chain and is dropped when there is no module.
    /// </summary>
    private ModuleProxy<IAnalyticsModule>? _analyticsModule;

    /// <summary>The skin the carousel shows, or -1 before the menu has started.</summary>
    public int SkinIndex => _skins == null ? -1 : _skinIndex;

    public Skin? ShownSkin => _skins != null && _skinIndex >= 0 && _skinIndex < _skins.Length ? _skins[_skinIndex] : null;

    public void PlayBtnPress()
    {
        // Brings an out-of-range index back to the stored selection before play; an index in range
        // is left alone.
        if (_skins != null && (_skinIndex < 0 || _skinIndex >= _skins.Length))
        {
            _skinIndex = IndexOfSelected();
        }

        Play();
    }

    public void NextSkin(bool right)
    {
        if (_skins == null || _skins.Length == 0)
        {
            return;
        }

        // Wraps at both ends: with three skins, right from index 2 gives 0 and left from index 0
        // gives 2.
        _skinIndex = right
            ? (_skinIndex + 1 >= _skins.Length ? 0 : _skinIndex + 1)
            : (_skinIndex - 1 < 0 ? _skins.Length - 1 : _skinIndex - 1);
        SkinIndexUpdated();
    }

    public void ShareFacebook()
    {
        _analyticsModule?.Get()?.BeginEvent().Push(ToFacebookEvent);
        var page = ServiceSettings.SocialPageUrl;
        if (string.IsNullOrEmpty(page))
        {
            Log.Warning("MenuScene::ShareFacebook() no social page address is configured");
            return;
        }

        BrowserPages.Open(page);
    }

    /// <summary>The nickname field's end of edit: the store trims, and the server gets the stored name.</summary>
    public void OnNameEdited(string text)
    {
        GetOrPush.UserName = text;
        GetOrPush.ForceSave();
        var stored = GetOrPush.UserName;
        if (_userName != null && _userName.text != stored)
        {
            _userName.SetTextWithoutNotify(stored);
        }

        // An empty name is never sent: the server would keep the player nameless until the next match.
        if (stored.Length > 0)
        {
            _ = ServerRequest.Instance.UpdateNameReq(stored);
        }
    }

    protected override void Start()
    {
        _analyticsModule = new ModuleProxy<IAnalyticsModule>();
        _analyticsModule.Get()?.BeginEvent().PushChangeLevel(MainMenuLevel);

        _skins = SkinsDatabase.AllSkins;
        // The index has to be set before SkinIndexUpdated, which shows that skin and writes its
        // name back as the selection. A stored name the catalogue lacks is thereby replaced by the
        // first skin's.
        _skinIndex = IndexOfSelected();
        SkinIndexUpdated();

        SetText(_bestScore, GetOrPush.BestScore);
        if (_userName != null)
        {
            // Filled without notification and before the listener is added, so showing the stored
            // name does not count as an edit and sends no request.
            _userName.SetTextWithoutNotify(GetOrPush.UserName);
            _userName.onEndEdit.AddListener(OnNameEdited);
        }

        ShowLevel();
        SoundManager.Instance?.PlayMenuMusic();
        RequestRating();
        _ = ServerRequest.Instance.UpdateUserInfo();
    }

    // The gamepad's shoulder buttons turn the carousel from anywhere on the menu.
    protected override void Update()
    {
        var input = Engine.Input.Input.State;
        // While any window is on top, the shoulder buttons must not change the skin behind it.
        if (EventSystem.current?.topWindow != null)
        {
            return;
        }

        if (input.GetGamepadButtonDown(GamepadButton.LeftShoulder))
        {
            NextSkin(false);
        }
        else if (input.GetGamepadButtonDown(GamepadButton.RightShoulder))
        {
            NextSkin(true);
        }
    }

    private void ShowLevel()
    {
        var level = Experience.Level;
        var xp = Experience.Xp;
        var need = Experience.NextLevelExp(level);
        SetText(_levelValue, level);
        if (_xpValue != null)
        {
            _xpValue.text = string.Create(CultureInfo.InvariantCulture, $"{xp}/{need}");
        }

        if (_levelProgress != null)
        {
            // The cast keeps the fraction: 20 of 80 gives 0.25. Zero or negative experience shows
            // an empty bar without dividing.
            _levelProgress.fillAmount = xp <= 0 ? 0f : (float)xp / need;
        }
    }

    private void RequestRating()
    {
        // The count has to match an entry exactly: the dialog opens at 5 started matches, not at
        // 6, and the next chance is 9. After 21 it is not opened again.
        if (!GetOrPush.WaitRequestRating || Array.IndexOf(ShowRateUsInGames, GetOrPush.PlayGames) < 0 || _rating == null)
        {
            return;
        }

        _rating.Open(OnRatingAnswer);
    }

    private void OnRatingAnswer(RatingAnswer answer)
    {
        // Postpone alone leaves the request pending for a later count in the schedule; any other
        // answer ends it for good, whether or not a store page can be opened.
        if (answer != RatingAnswer.Postpone)
        {
            GetOrPush.WaitRequestRating = false;
        }

        if (answer == RatingAnswer.Rate)
        {
            var store = ServiceSettings.StorePageUrl;
            if (string.IsNullOrEmpty(store))
            {
                Log.Warning("MenuScene::RequestRating() no store page address is configured");
            }
            else
            {
                BrowserPages.Open(store);
            }
        }

        _analyticsModule?.Get()?.BeginEvent().AddParam(ResultParam, answer.ToString()).Push(RequestRatingEvent);
    }

    private void SkinIndexUpdated()
    {
        if (_skins == null || _skinIndex < 0 || _skinIndex >= _skins.Length)
        {
            return;
        }

        var skin = _skins[_skinIndex];
        if (_skinImage != null)
        {
            // Position and size come from the skin as well as the picture, so previews of
            // different shapes each get their own place in the frame.
            _skinImage.sprite = skin.Preview;
            _skinImage.rectTransform.anchoredPosition = new System.Numerics.Vector2(skin.PreviewRect.X, skin.PreviewRect.Y);
            _skinImage.rectTransform.sizeDelta = new System.Numerics.Vector2(skin.PreviewRect.Width, skin.PreviewRect.Height);
        }

        ShowSkinName(skin.Name);

        GetOrPush.SelectSkin = skin.Name;
        if (!string.IsNullOrEmpty(skin.SoundOnSelect))
        {
            SoundManager.Instance?.PlaySound(SoundLibrary.Get(skin.SoundOnSelect));
        }

        if (_playLabel != null)
        {
            _playLabel.term = PlayTerm;
            _playLabel.gameObject.SetActive(true);
        }
    }

    private void Play()
    {
        _analyticsModule?.Get()?.BeginEvent().AddParam(SkinParam, GetOrPush.SelectSkin).Push(PlayEvent);
        if (string.IsNullOrWhiteSpace(GetOrPush.UserName))
        {
            var name = GeneratedNamePrefix + Random.Range(0, 100_000).ToString(CultureInfo.InvariantCulture);
            GetOrPush.UserName = name;
            _userName?.SetTextWithoutNotify(name);
            _ = ServerRequest.Instance.UpdateNameReq(name);
        }

        SoundManager.Instance?.PlayBattleMusic();
        GetOrPush.PlayGames++;

        // A generated name is the player's name from now on; it is kept before the match, not after it.
        GetOrPush.ForceSave();
        LoadingController.ToGameScene();
    }

    // A skin's name has a term of its own where the tables translate it; a skin added without one shows its name as it is.
    private void ShowSkinName(string name)
    {
        if (_skinName == null)
        {
            return;
        }

        var label = _skinName.GetComponent<LocalizedLabel>();
        var term = SkinTermPrefix + name;
        if (label != null && LocalizationManager.TryGetTranslation(term, out _))
        {
            label.term = term;
            return;
        }

        if (label != null)
        {
            // Drops the previous skin's term before the raw name is written, so the label is not
            // left tied to another skin's translation.
            label.term = string.Empty;
        }

        _skinName.text = name;
    }

    // A selected skin the catalogue no longer has shows the first one rather than nothing.
    private int IndexOfSelected()
    {
        var index = _skins == null ? -1 : Array.IndexOf(_skins, SkinsDatabase.GetSkin(GetOrPush.SelectSkin));
        // Gives 0 even when the list is null or empty, so callers still have to check the range
        // before indexing.
        return index < 0 ? 0 : index;
    }

    private static void SetText(Text? label, int value)
    {
        if (label != null)
        {
            label.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
