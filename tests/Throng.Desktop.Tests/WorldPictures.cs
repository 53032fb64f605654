namespace Throng.Desktop.Tests;

/// <summary>
/// The window runs the picture tests share, each made once when first asked for: grey figures
/// alone, the same with a team's figures and leader, that again with ten times the figures,
/// and grey figures with the see-through houses turned fully on.
/// </summary>
public sealed class WorldPictures : IDisposable
{
    public const int FiguresPerGroup = 30;

    /// <summary>Enough for the world scene to load and draw; the crowded run goes on long enough to judge steady frames.</summary>
    public const int Frames = 45;
    public const int CrowdedFrames = 130;

    private readonly string _folder = Directory.CreateTempSubdirectory("throng-window-").FullName;
    private readonly Lazy<WorldRun> _greyOnly;
    private readonly Lazy<WorldRun> _withTeam;
    private readonly Lazy<WorldRun> _crowded;
    private readonly Lazy<WorldRun> _clippedHouses;

    public WorldPictures()
    {
        _greyOnly = new(() => WorldRun.Start(_folder, "grey", Frames, FiguresPerGroup, withTeam: false));
        _withTeam = new(() => WorldRun.Start(_folder, "team", Frames, FiguresPerGroup, withTeam: true));
        _crowded = new(() => WorldRun.Start(_folder, "crowded", CrowdedFrames, FiguresPerGroup * 10, withTeam: true));
        _clippedHouses = new(() => WorldRun.Start(_folder, "clipped", Frames, FiguresPerGroup, withTeam: false, clipHouses: true));
    }

    public WorldRun GreyOnly => _greyOnly.Value;

    public WorldRun WithTeam => _withTeam.Value;

    public WorldRun Crowded => _crowded.Value;

    public WorldRun ClippedHouses => _clippedHouses.Value;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
