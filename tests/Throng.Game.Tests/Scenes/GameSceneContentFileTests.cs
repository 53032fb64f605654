/*
 * Checks that the game scene's JSON settings are parsed, installed as a resource, and refused when
 * damaged. xUnit makes a new instance for each test, so the constructor and Dispose reset the
 * static state around every one.
 */
using Throng.Game.Scenes;

namespace Throng.Game.Tests.Scenes;

public sealed class GameSceneContentFileTests : IDisposable
{
    private const string Values = """{ "minionsPool": 7, "bulletPool": 3, "aimLineWidth": 0.5 }""";

    public GameSceneContentFileTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void EveryValueReachesItsPlaceAndTheShippedFileReads()
    {
        // Three different numbers make a mix-up between fields show.
        Assert.Equal(new GameSceneSettings { MinionsPool = 7, BulletPool = 3, AimLineWidth = 0.5f }, GameSceneContent.Parse(Values));
        Assert.True(GameSceneContent.Install(out var error), error);
    }

    /// <summary>
    /// Each row edits one fragment of the valid text. The last removes a field altogether and fixes
    /// only the start of the message.
    /// </summary>
    [Theory]
    [InlineData("\"minionsPool\": 7", "\"minionsPool\": 0", "Content/gamescene.json is malformed: minionsPool must be above zero")]
    [InlineData("\"bulletPool\": 3", "\"bulletPool\": -2", "Content/gamescene.json is malformed: bulletPool must be above zero")]
    [InlineData("\"aimLineWidth\": 0.5", "\"aimLineWidth\": 0", "Content/gamescene.json is malformed: aimLineWidth must be above zero")]
    [InlineData(", \"aimLineWidth\": 0.5", "", "Content/gamescene.json is malformed: ")]
    public void ADamagedFileIsLoggedAndInstallsNothing(string replace, string with, string reason)
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        // Registered under the name Install reads, so the damaged text is used instead of the
        // shipped file.
        Resources.Register(GameSceneContent.ResourceName, new TextAsset(GameSceneContent.ResourceName, Values.Replace(replace, with, StringComparison.Ordinal)));

        Assert.False(GameSceneContent.Install(out var error));

        Assert.StartsWith(reason, error);
        Assert.Equal($"GameSceneContent::Install() Error, {error}", Assert.Single(sink.Errors));
        // A refused file must leave no settings behind for a scene to pick up.
        Assert.Null(Resources.Load<GameSceneSettings>(GameSceneContent.SettingsResource));
    }
}
