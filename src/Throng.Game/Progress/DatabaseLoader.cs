using System.Collections;
using System.Text;
using System.Text.Json.Serialization;
using Throng.Game.Core;
using Throng.Game.Online;
using Throng.Game.Tasks;

namespace Throng.Game.Progress;

/// <summary>
/// Builds the skins catalogue once the remote configuration is ready, however long that takes,
/// and completes when the catalogue can be read.
/// </summary>
public sealed class DatabaseLoader : IDatabaseLoader
{
    private ModuleStatus _status;

    [JsonIgnore]
    public ModuleStatus Status => _status;

    public void Initialize()
    {
        _status = ModuleStatus.Enable | ModuleStatus.ProcessingInitialize;
        var tasks = App.GetModule<ITaskSystem>();
        if (tasks == null)
        {
            Log.Error("DatabaseLoader:: Initialize() no task system to load the content on");
            return;
        }

        tasks.Subscribe(LoadWhenServicesReady());
    }

    public void SetEnable(bool value) => _status.SetEnable(value);

    public void GetDetails(StringBuilder builder, out GameObject? root) => root = null;

    public void Dispose()
    {
    }

    private IEnumerator LoadWhenServicesReady()
    {
        var services = App.GetModule<IFirebaseModule>();
        while (services != null && !services.CompareStatus(ModuleStatus.CompleteInitialize))
        {
            yield return null;
        }

        yield return SkinsDatabase.AsyncInitialize();

        // A catalogue that failed to build has been logged; completing anyway lets the game
        // reach its menu instead of waiting on the loading screen for good.
        _status.ReplaceFlags(ModuleStatus.ProcessingInitialize, ModuleStatus.CompleteInitialize);
    }
}
