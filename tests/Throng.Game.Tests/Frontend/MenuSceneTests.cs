/*
 * Opens the menu scene through the start-up flow and checks what it shows, stores, plays and
 * reports. Most tests write GetOrPush, Experience, Services or ServiceSettings values first, call
 * OpenMenu, then click objects by name or invoke a control's event. Values written before OpenMenu
 * are the ones the menu starts from, so moving such a line below it changes the case. Results come
 * from the controls, the event list and SoundManager, and OnDisk opens the preference store afresh
 * to show what has really been saved.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Throng.Engine.Input;
using Throng.Engine.Platform;
using Throng.Engine.Storage;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Frontend;
using Throng.Game.Frontend.Menu;
using Throng.Game.Match;
using Throng.Game.Online;
using Throng.Game.Progress;
using Throng.Game.Sound;
using Throng.Game.Tests.Online;

namespace Throng.Game.Tests.Frontend;

public sealed partial class MenuSceneTests : FrontEndTestBase
{
    /// <summary>
    /// Null while the manager, its music source or the clip is missing. It names the clip that is
    /// set and does not tell whether it is playing.
    /// </summary>
    private static string? Music => SoundManager.Instance?._musicSource?.clip?.name;

    /// <summary>
    /// The fill is the experience divided by what the level asks for: 40/80 gives 0.5 at level 1,
    /// and 180/240 gives 0.75 at level 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, "0/80", 0f)]
    [InlineData(1, 40, 1234, "40/80", 0.5f)]
    [InlineData(3, 180, 98765, "180/240", 0.75f)]
    public void TheProfileShowsTheStoredLevelExperienceAndBestScore(int level, int xp, int best, string xpText, float fill)
    {
        Experience.Level = level;
        Experience.Xp = xp;
        GetOrPush.BestScore = best;

        OpenMenu();

        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), Menu!._levelValue!.text);
        Assert.Equal(xpText, Menu._xpValue!.text);
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), Menu._bestScore!.text);
        Assert.Equal(fill, Menu._levelProgress!.fillAmount, 4);
        Assert.Equal(SoundLibrary.MenuMusic, Music);
    }

    [Fact]
    public void TheCarouselWrapsAtBothEndsAndEveryShownSkinIsStoredPreviewedAndHeard()
    {
        GetOrPush.SelectSkin = "Knight";
        OpenMenu();
        // Knight is the last skin, so one step forward wraps to Classic at index 0, and two steps
        // back from there pass Knight again and end on Punk.
        Assert.Equal(3, Menu!.SkinIndex);
        // Opening the menu already plays the sound of the stored skin, once, before any click.
        Assert.Equal(["select_knight"], Heard());

        Click("NextSkin");
        Assert.Equal("Classic", GetOrPush.SelectSkin);
        Assert.Equal("preview_Classic", Menu._skinImage!.sprite);
        Assert.Equal("Classic", Menu._skinName!.text);
        Assert.Equal("select_classic", Heard()[^1]);

        Click("PreviousSkin");
        Assert.Equal("select_knight", Heard()[^1]);
        Click("PreviousSkin");
        Assert.Equal("Punk", GetOrPush.SelectSkin);
        Assert.Equal(new Vector2(2f, 42f), Menu._skinImage.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(320f, 478f), Menu._skinImage.rectTransform.sizeDelta);
        // Heard goes by position in the channel list and not by start time, so this asks just that
        // the sound is playing.
        Assert.Contains("select_punk", Heard());
    }

    /// <summary>
    /// An empty name and one that matches no skin take the same path: index 0 is shown and its name
    /// replaces the stored value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Nobody")]
    public void AFreshOrUnknownSkinShowsTheFirstSkinAndStoresIt(string stored)
    {
        GetOrPush.SelectSkin = stored;
        OpenMenu();

        Assert.Equal(0, Menu!.SkinIndex);
        Assert.Equal("Classic", GetOrPush.SelectSkin);
    }

    [Fact]
    public void TheEditedNicknameIsStoredTrimmedAndShownAsStored()
    {
        GetOrPush.UserName = "Mira";
        OpenMenu();
        var field = Menu!._userName!;
        Assert.Equal("Mira", field.text);

        field.text = "  Rook  ";
        // The test raises the end of the edit itself, with the untrimmed text, so the trimming has
        // to happen in the menu's handler.
        field.onEndEdit.Invoke(field.text);

        Assert.Equal("Rook", GetOrPush.UserName);
        // The field is written back after storing, so the player sees the trimmed name and not the
        // typed one.
        Assert.Equal("Rook", field.text);
        Assert.Equal("Rook", OnDisk().GetString(GetOrPush.UserNameKey));
    }

    [Fact]
    public void ClearingTheNicknameSendsNoNameAndTheNextNameIsSent()
    {
        var server = OffMainThread.Wait(() => LiveServer.StartAsync(Path.Combine(Folder.Path, "server")));
        try
        {
            // The address has to be set before the menu opens, because the stored name is expected
            // to reach the server without being typed.
            ServiceSettings.ServerUrl = server.Address;
            GetOrPush.UserName = "Mira";
            OpenMenu();
            var field = Menu!._userName!;

            foreach (var typed in new[] { "   ", "", "Rook" })
            {
                field.onEndEdit.Invoke(typed);
                // Each update must finish before the next name is entered, which keeps the posts
                // in typing order for the comparison below.
                Assert.True(RunUntil(() => ServerRequest.Instance.UpdatesUnderWay == 0, 20_000), "the name update did not finish");
            }

            // One post is allowed for the stored Mira and one for Rook. An empty name sent for
            // either blank entry would add a line and fail.
            Assert.Equal(["""{"name":"Mira"}""", """{"name":"Rook"}"""], server.Posts.Where(p => p.Path == ServerRequest.UpdateNamePath).Select(p => p.Body));
        }
        finally
        {
            // Runs after a failed assertion too, so the server does not outlive the test.
            OffMainThread.Wait(() => server.DisposeAsync().AsTask());
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void PlayWithoutANicknameGivesAGeneratedOneCountsTheMatchAndLoadsTheGame(string stored)
    {
        GetOrPush.UserName = stored;
        GetOrPush.SelectSkin = "Runner";
        OpenMenu();

        Click("Play");

        Assert.Matches(GeneratedName(), GetOrPush.UserName);
        Assert.Equal(GetOrPush.UserName, Menu!._userName!.text);
        Assert.Equal(1, GetOrPush.PlayGames);
        // Both values are read from a fresh store before the wait for the game scene, so they must
        // be on the disk by the time the match loads.
        Assert.Equal((GetOrPush.UserName, 1), (OnDisk().GetString(GetOrPush.UserNameKey), OnDisk().GetInt(GetOrPush.PlayGamesKey)));
        Assert.Equal(SoundLibrary.BattleMusic, Music);
        Assert.Contains("play(skin=Runner)", Services.EngineEvents);
        Assert.True(RunUntil(() => ActiveScene == SceneNames.Game));
    }

    /// <summary>
    /// With a request pending, 2 and 21 open it while 1 and 3 do not; the row with 5 stays shut
    /// with none pending.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]
    [InlineData(21, true, true)]
    [InlineData(5, false, false)]
    public void TheRatingRequestOpensOnlyAtTheListedMatchCountsWhilePending(int played, bool pending, bool opens)
    {
        GetOrPush.PlayGames = played;
        GetOrPush.WaitRequestRating = pending;

        OpenMenu();

        Assert.Equal(opens, Menu!._rating!.IsOpen);
    }

    /// <summary>
    /// Postpone is the one answer that leaves the request pending, and Rate the one that opens the
    /// store page.
    /// </summary>
    [Theory]
    [InlineData(RatingAnswer.Refuse, false, false)]
    [InlineData(RatingAnswer.Postpone, true, false)]
    [InlineData(RatingAnswer.Feedback, false, false)]
    [InlineData(RatingAnswer.Rate, false, true)]
    public void EachRatingAnswerIsReportedAndOnlyPostponeKeepsTheRequest(RatingAnswer answer, bool stillPending, bool storeOpened)
    {
        ServiceSettings.StorePageUrl = "https://example.org/store/throng";
        // Two started matches make the request open with the menu; without it there would be no
        // answer buttons to click.
        GetOrPush.PlayGames = 2;
        OpenMenu();

        // The buttons carry the names of the enum members, so renaming either side alone breaks
        // the click.
        Click(answer.ToString());

        Assert.False(Menu!._rating!.IsOpen);
        Assert.Equal(stillPending, GetOrPush.WaitRequestRating);
        Assert.Equal(storeOpened ? ["https://example.org/store/throng"] : [], Opened);
        Assert.Equal([$"request_rating(result={answer})"], Services.EngineEvents.Where(e => e.StartsWith("request_rating", StringComparison.Ordinal)));
    }

    [Fact]
    public void EscapeBacksOutOfTheRatingRequestAsAPostpone()
    {
        GetOrPush.PlayGames = 2;
        OpenMenu();
        Assert.True(Menu!._rating!.IsOpen);

        // The key is held for one frame and released for the next, so the menu sees a single
        // press.
        Input.State.SetKey(Key.Escape, true);
        Host.RunFrames(1);
        Input.State.SetKey(Key.Escape, false);
        Host.RunFrames(1);

        Assert.False(Menu._rating.IsOpen);
        Assert.True(GetOrPush.WaitRequestRating);
        Assert.Contains("request_rating(result=Postpone)", Services.EngineEvents);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOfferClosedByEscapeOrItsButtonIsReportedOnceAsNotTaken(bool escape)
    {
        // Both settings must be in place before the menu opens. The "b" in the JSON comes back as
        // ab=b in the reported event.
        Services[FacebookOffer.IsFacebookOfferKey] = "true";
        Services[FacebookOffer.FacebookOfferSettingKey] = "{\"ab\":\"b\"}";
        OpenMenu();
        var offer = EngineObject.FindObjectOfType<FacebookOffer>()!;
        // The offer opens some frames after the menu, so its state cannot be checked straight
        // after OpenMenu.
        Assert.True(RunUntil(() => offer._facebookOffer!.isOpen, 120));

        if (escape)
        {
            Input.State.SetKey(Key.Escape, true);
            Host.RunFrames(1);
            Input.State.SetKey(Key.Escape, false);
            Host.RunFrames(1);
        }
        else
        {
            offer.Close();
        }

        Assert.False(offer._facebookOffer!.isOpen);
        Assert.Equal(2, FacebookOffer.CountLeftShow);
        // The list is exact, so either way of closing must send one event; a close that reported
        // twice would fail here.
        Assert.Equal(["facebook_offer(is_open=False,ab=b)"], Services.EngineEvents.Where(e => e.StartsWith(FacebookOffer.OfferEvent, StringComparison.Ordinal)));
    }

    [Fact]
    public void ASecondVisitAfterTheSecondStartedMatchRunsTheWholeStartAgainAndAsksForARating()
    {
        // One started match does not ask for a rating. Play raises the count to 2, so the second
        // visit does.
        GetOrPush.PlayGames = 1;
        GetOrPush.UserName = "Mira";
        OpenMenu();
        Assert.False(Menu!._rating!.IsOpen);

        Click("Play");
        Assert.True(RunUntil(() => ActiveScene == SceneNames.Game));
        Assert.Equal(SoundLibrary.BattleMusic, Music);
        // Changed between the two visits, so 777 can show up only if the menu reads its values
        // again.
        GetOrPush.BestScore = 777;
        new GameObject("Results").AddComponent<GameResult>().ToHome();
        RunToMenu();

        Assert.Equal("777", Menu!._bestScore!.text);
        Assert.True(Menu._rating!.IsOpen);
        Assert.Equal(2, Services.EngineEvents.Count(e => e == "LevelChange(Level=main_menu)"));
        Assert.Equal(SoundLibrary.MenuMusic, Music);
    }

    [Theory]
    [InlineData("en", "Runner", "PLAY")]
    [InlineData("ru", "Бегун", "ИГРАТЬ")]
    public void EveryTextOfTheStartUpAndTheMenuIsInTheChosenLanguage(string language, string skin, string play)
    {
        LocalizationManager.CurrentLanguage = language;
        GetOrPush.SelectSkin = "Runner";
        OpenMenu();

        // Inactive objects are included to reach closed panels such as the rating request. Labels
        // with an empty term have nothing to look up and are left out.
        var labels = EngineObject.FindObjectsOfType<LocalizedLabel>(includeInactive: true).Where(label => label.term.Length > 0).ToArray();
        // These two checks make sure the search found the rating and loading labels; Assert.All
        // would pass on an empty list.
        Assert.Contains(labels, label => label.term.StartsWith("Rating/", StringComparison.Ordinal));
        Assert.Contains(labels, label => label.term.StartsWith("Loading/", StringComparison.Ordinal));
        Assert.All(labels, label => Assert.True(LocalizationManager.TryGetTranslation(label.term, out _), $"{label.term} missing in {language}"));
        Assert.Equal(skin, Menu!._skinName!.text);
        Assert.Equal(play, GameObject.Find("Play")!.GetComponentInChildren<Text>()!.text);
        Assert.DoesNotContain(LogSink.Warnings, w => w.StartsWith("LocalizationManager", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("keyboard", "Input/KEYBOARD")]
    [InlineData("gamepad", "Input/GAMEPAD")]
    [InlineData("mouse", "Input/MOUSE")]
    public void TheMenuShowsWhichInputIsInUse(string device, string term)
    {
        OpenMenu();
        var label = GameObject.Find("InputKind")!.GetComponent<LocalizedLabel>()!;

        // Start from another kind than the one pressed, so the change shows.
        Press(device == "keyboard" ? "gamepad" : "keyboard");
        Press(device);

        Assert.Equal(term, label.term);
    }

    /// <summary>
    /// Gives one input on the named device, runs a frame, releases the key and the button whichever
    /// was used, and runs another. The pointer stays where it was moved and the gamepad stays
    /// connected.
    /// </summary>
    private void Press(string device)
    {
        var state = Input.State;
        switch (device)
        {
            case "keyboard":
                state.SetKey(Key.Tab, true);
                break;
            case "gamepad":
                state.gamepadConnected = true;
                state.SetGamepadButton(GamepadButton.DpadDown, true);
                break;
            default:
                // Moves relative to the present position, so the pointer changes place wherever it
                // was before.
                state.SetPointer(state.pointerPosition + new Vector2(30f, 5f));
                break;
        }

        Host.RunFrames(1);
        state.SetKey(Key.Tab, false);
        state.SetGamepadButton(GamepadButton.DpadDown, false);
        Host.RunFrames(1);
    }

    // The effects the sound manager is playing, oldest channel first, after the next physics steps.
    private string[] Heard()
    {
        Host.RunFrames(3);
        return [.. SoundManager.Instance!._sources.Where(source => source.isPlaying).Select(source => source.clip!.name)];
    }

    // What a game killed now would leave behind.
    private PreferenceStore OnDisk() => PreferenceStore.InFolder(Folder.Path);

    private void OpenMenu()
    {
        StartAnswered();
        RunToMenu();
    }

    /// <summary>
    /// Accepts user_0 to user_99999 without leading zeros: user_42 matches and user_042 does not.
    /// </summary>
    [GeneratedRegex("^user_(0|[1-9][0-9]{0,4})$")]
    private static partial Regex GeneratedName();
}
