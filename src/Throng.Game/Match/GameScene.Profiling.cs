using System.Collections;
using Throng.Engine.Profiling;

namespace Throng.Game.Match;

public sealed partial class GameScene
{
    public const float ProfileDelaySeconds = 5f;
    public const float ProfileSeconds = 25f;

    private float _profileEnd;
    private bool _profiling;

    /// <summary>The developer capture: a few seconds in, so start-up spikes stay out of it.</summary>
    private IEnumerator Profile()
    {
        _profileEnd = Time.time + ProfileDelaySeconds;
        while (_profileEnd > Time.time)
        {
            yield return null;
        }

        if (IsDestroyed || !isActiveAndEnabled)
        {
            yield break;
        }

        _profileEnd = Time.time + ProfileSeconds;
        var path = Profiler.RawLogPathIn(Application.persistentDataPath);
        DeleteOldCapture(path);
        Log.Info("BeginProfile");
        Profiler.rawLogPath = path;
        Profiler.rawLogEnabled = true;
        Profiler.enabled = true;
        _profiling = true;
        while (_profileEnd > Time.time && _profiling)
        {
            yield return null;
        }

        EndProfile();
    }

    /// <summary>Also on every disable, so leaving the scene ends a capture in progress.</summary>
    private void EndProfile()
    {
        _profiling = false;
        Log.Info("EndProfile");
        Profiler.enabled = false;
        Profiler.rawLogEnabled = false;
    }

    private static void DeleteOldCapture(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // An old capture that cannot go is simply overwritten or left; the new one matters.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
