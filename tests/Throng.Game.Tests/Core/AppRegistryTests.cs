/*
 * Checks how an App builds its modules from a list of ModuleConstructorInfo entries and how other
 * code reaches them through the static App.GetModule and App.SafeGetModule. The usual path is to
 * construct an App, call Initialize, then read the static registry and the messages gathered in
 * LogSink.Errors. Because the registry and the log are shared static state, these tests count on
 * both being empty when they start. The last tests cover the helpers that climb a transform's
 * parents.
 */
using Throng.Game.Core;
using Throng.Game.Tasks;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Core;

public sealed class AppRegistryTests : GameTestBase
{
    [Fact]
    public void ModulesRegisterInOrderAndSeeOnlyEarlierOnes()
    {
        var first = new TestModule();
        var second = new TestModule();
        // Each module looks up the other while it is being initialized. The first asks for an
        // interface that comes later in the list and gets null; the second finds the first already
        // registered.
        first.LookupDuringInitialize = App.GetModule<IBetaModule>;
        second.LookupDuringInitialize = App.GetModule<IAlphaModule>;
        var app = new App([Entry<IAlphaModule>(first), Entry<IBetaModule>(second)]);

        app.Initialize(false);

        Assert.True(App.IsInitialize);
        Assert.Null(first.SeenDuringInitialize);
        Assert.Same(first, second.SeenDuringInitialize);
        // One error proves that only the first module's lookup failed.
        Assert.Equal(["App::GetModule() Error: Module with type \"IBetaModule\" not found!"], LogSink.Errors);
    }

    [Fact]
    public void SecondInitializeDoesNothingUnlessForced()
    {
        var module = new TestModule();
        var app = new App([Entry<IAlphaModule>(module)]);
        app.Initialize(false);
        app.Initialize(false);
        Assert.Equal(1, module.InitializeCount);

        // The entry wraps a ready-made object, so a forced run initializes that same instance a
        // second time and the lookup still returns it.
        app.Initialize(true);
        Assert.Equal(2, module.InitializeCount);
        Assert.Same(module, App.GetModule<IAlphaModule>());
    }

    [Fact]
    public void BrokenEntriesAreLoggedAndSkipped()
    {
        // The first three entries each lack something: the interface type, the constructor, or the
        // component type for the constructor. Each of them logs one error, in list order. The
        // fourth is complete but disabled, and it is skipped without a message.
        var app = new App(
        [
            new ModuleConstructorInfo(null, new DefaultConstructor(new TestModule())),
            new ModuleConstructorInfo(typeof(IAlphaModule), null),
            new ModuleConstructorInfo(typeof(IBetaModule), new MonoModuleConstructor()),
            new ModuleConstructorInfo(typeof(ITaskSystem), new DefaultConstructor(new TaskManager()), isEnable: false),
        ]);

        app.Initialize(false);

        Assert.Equal(
            [
                "App::CreateModules() Error, null type...",
                "App::CreateModules() Module with type IAlphaModule don't created...",
                "App::CreateModules() Module with type IBetaModule don't created...",
            ],
            LogSink.Errors);
        Assert.Empty(App.Modules);
        // This lookup comes after the log check because a failed GetModule logs an error of its
        // own.
        Assert.Null(App.GetModule<ITaskSystem>());
    }

    [Fact]
    public void ASecondModuleUnderTheSameInterfaceFailsWithTheRegistryErrorAndStopsTheWalk()
    {
        var first = new TestModule();
        var later = new TestModule();
        var app = new App([Entry<IAlphaModule>(first), Entry<IAlphaModule>(new TestModule()), Entry<IBetaModule>(later)]);

        // The exception leaves Initialize in the middle of the list: the first entry stays
        // registered, the initialized flag stays false and the third module is never initialized.
        var error = Assert.Throws<ArgumentException>(() => app.Initialize(false));

        Assert.Contains(typeof(IAlphaModule).FullName!, error.Message, StringComparison.Ordinal);
        Assert.False(App.IsInitialize);
        Assert.Same(first, App.GetModule<IAlphaModule>());
        Assert.Equal([typeof(IAlphaModule)], App.Modules.Keys);
        Assert.Equal(0, later.InitializeCount);
    }

    [Fact]
    public void LookupErrorsAndMissingRecordsHaveTheirMessages()
    {
        // A null list is logged and does not throw, so the lookup and the component below run
        // against an empty registry.
        new App(null).Initialize(false);
        Assert.False(App.IsInitialize);
        Assert.Null(App.GetModule<TestModule>());
        new GameObject("invoker").AddComponent<AppInvoker>();

        Assert.Equal(
            [
                "App::Initialize() Dictionary \"Constructors\" is empty!",
                "App::GetModule() Error: Type \"TestModule\" is not an interface!",
                "AppInvoker::Awake() App is empty!",
            ],
            LogSink.Errors);
    }

    [Fact]
    public void SafeGetModuleWaitsForTheRegistryAndRunsOnce()
    {
        var module = new TestModule();
        var calls = new List<IAlphaModule?>();
        // No App exists yet, so the callback is kept until Initialize has run. The forced second
        // run must not call it again.
        App.SafeGetModule<IAlphaModule>(calls.Add);
        Assert.Empty(calls);

        var app = new App([Entry<IAlphaModule>(module)]);
        app.Initialize(false);
        app.Initialize(true);
        Assert.Equal([module], calls);

        // With the registry ready, the callback runs inside the call itself.
        App.SafeGetModule<IAlphaModule>(calls.Add);
        Assert.Equal([module, module], calls);
    }

    [Fact]
    public void ProxyRetriesAFailedLookup()
    {
        var proxy = new ModuleProxy<IAlphaModule>();
        // The failed lookup logs the single error counted at the end. The proxy must not remember
        // the null, or the second Get would miss the module registered in between.
        Assert.Null(proxy.Get());
        var module = new TestModule();
        new App([Entry<IAlphaModule>(module)]).Initialize(false);

        Assert.Same(module, proxy.Get());
        Assert.Single(LogSink.Errors);
    }

    [Fact]
    public void ComponentModulesLiveOnTheirOwnObject()
    {
        var app = new App([new ModuleConstructorInfo(typeof(IAlphaModule), new MonoModuleConstructor(typeof(ComponentModule), dontDestroy: true))]);
        app.Initialize(false);

        var module = Assert.IsType<ComponentModule>(App.GetModule<IAlphaModule>());
        // The object is named after the interface without its leading I, and dontDestroy puts it
        // in the keep-alive scene.
        Assert.Equal("AlphaModule", module.gameObject.name);
        Assert.Equal(SceneManager.KeepAliveSceneName, module.gameObject.scene.name);
        Assert.Equal(ModuleStatus.Enable | ModuleStatus.CompleteInitialize, module.Status);
    }

    [Fact]
    public void ScenePathJoinsNamesFromTheRoot()
    {
        var root = new GameObject("Root");
        var middle = new GameObject("Middle");
        var leaf = new GameObject("Leaf");
        middle.transform.SetParent(root.transform);
        leaf.transform.SetParent(middle.transform);

        Assert.Equal("Root/Middle/Leaf", CurrentSceneHelper.GetPath(leaf.transform));
        // The search starts at the given transform itself, so a root without a parent still finds
        // its own component.
        Assert.Same(root.transform, MonoBehaviourHelper.GetComponentInParent<Transform>(root.transform));
    }

    [Fact]
    public void ComponentInParentIsTheNearestOneFromTheObjectUpwards()
    {
        var root = new GameObject("Root");
        var middle = new GameObject("Middle");
        var leaf = new GameObject("Leaf");
        middle.transform.SetParent(root.transform);
        leaf.transform.SetParent(middle.transform);
        // Marker sits on two levels to show that the nearest one wins, while RootMarker can only
        // be found by climbing past the middle object.
        var onRoot = root.AddComponent<Marker>();
        var onMiddle = middle.AddComponent<Marker>();
        var rootOnly = root.AddComponent<RootMarker>();

        Assert.Same(onMiddle, MonoBehaviourHelper.GetComponentInParent<Marker>(leaf.transform));
        Assert.Same(rootOnly, MonoBehaviourHelper.GetComponentInParent<RootMarker>(leaf.transform));
        Assert.Same(onRoot, MonoBehaviourHelper.GetComponentInParent<Marker>(root.transform));
        Assert.Null(MonoBehaviourHelper.GetComponentInParent<ComponentModule>(leaf.transform));
    }

    /// <summary>
    /// Wraps an existing instance, so a test keeps a reference to the very object that gets
    /// registered.
    /// </summary>
    private static ModuleConstructorInfo Entry<T>(IModule module) => new(typeof(T), new DefaultConstructor(module));

    public sealed class ComponentModule : Behaviour, IAlphaModule
    {
        private ModuleStatus _status;

        public ModuleStatus Status => _status;

        public void Initialize() => _status = ModuleStatus.Enable | ModuleStatus.CompleteInitialize;

        /// <summary>
        /// SetEnable changes its target in place, so it has to be called on the field; the Status
        /// property only returns a copy of the value.
        /// </summary>
        public void SetEnable(bool value) => _status.SetEnable(value);

        public void Dispose()
        {
        }
    }

    public sealed class Marker : Behaviour;

    public sealed class RootMarker : Behaviour;
}
