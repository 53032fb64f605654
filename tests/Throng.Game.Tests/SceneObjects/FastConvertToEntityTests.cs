/*
 * Checks how FastConvertToEntity turns a game object into an entity at its first start and ties
 * the two together afterwards. The object's components decide the entity's layout, which is kept
 * per ConversionTag and reused for later objects with that tag. Then IConvertToEntity hooks and
 * IEntityDataProxy components write their values. From there the entity follows the object's
 * active state and destruction. Create sets up an unconverted object, so each test can still
 * change it before the first frame.
 */
using System.Numerics;
using Throng.Engine.Entities;
using Throng.Game.SceneObjects;
using Throng.Game.Tests.World;
using Throng.Game.World;

namespace Throng.Game.Tests.SceneObjects;

public sealed class FastConvertToEntityTests : EntityWorldTestBase
{
    [Fact]
    public void AnObjectConvertsAtItsFirstStartWithItsComponentsHooksAndPlacement()
    {
        var (obj, convert) = Create("bullet", typeof(RadiusHook), typeof(TeamProxy));
        obj.transform.position = new Vector3(1, 2, 3);
        // No entity exists until the first frame, so callers must expect Entity.Null before then.
        Assert.Equal(Entity.Null, convert.Entity);

        Host.RunFrames(1);

        var entity = convert.Entity;
        Assert.Same(obj.transform, Manager.GetAttachedObject<Transform>(entity));
        Assert.Same(obj.GetComponent<RadiusHook>(), Manager.GetAttachedObject<RadiusHook>(entity));
        // The hook passes 2 to the ColliderComponent constructor and Radius reads back as 4; the
        // expected value is not the constructor's argument.
        Assert.Equal(4f, Manager.GetComponent<ColliderComponent>(entity).Radius);
        Assert.Equal(new TeamTagComponent(3), Manager.GetSharedComponent<TeamTagComponent>(entity));
        Assert.Equal(new Vector3(1, 2, 3), Manager.GetComponent<Translation>(entity).Value);
        // A proxy enters the layout as the data type it names, not as its own type.
        Assert.False(Manager.HasComponent<TeamProxy>(entity));
    }

    /// <summary>
    /// The first \"leader\" has no TeamProxy, so the second one's team tag is missing from its
    /// entity although the object has the proxy. Its collider is still there because the hook adds
    /// that itself. The \"other\" tag gets its own layout, proving that reuse goes by tag. Objects
    /// sharing a tag should therefore carry the same components.
    /// </summary>
    [Fact]
    public void LaterObjectsOfATagTakeTheFirstOnesLayout()
    {
        var (_, first) = Create("leader", typeof(RadiusHook));
        var (_, second) = Create("leader", typeof(RadiusHook), typeof(TeamProxy));
        var (_, other) = Create("other", typeof(RadiusHook), typeof(TeamProxy));

        Host.RunFrames(1);

        Assert.False(Manager.HasComponent<TeamTagComponent>(second.Entity));
        Assert.True(Manager.HasComponent<ColliderComponent>(second.Entity));
        Assert.True(Manager.HasComponent<TeamTagComponent>(other.Entity));
        Assert.True(Manager.HasComponent<ColliderComponent>(first.Entity));
    }

    /// <summary>
    /// The second object has a single hook and would convert on its own, but its tag has already
    /// failed. Both lose their converter and stay plain objects, and the log holds one warning, not
    /// two.
    /// </summary>
    [Fact]
    public void ATagWhoseLayoutRepeatsATypeFailsOnceWithAWarningAndSilentlyAfter()
    {
        var (first, _) = Create("twice", typeof(RadiusHook), typeof(RadiusHook));
        var (second, _) = Create("twice", typeof(RadiusHook));

        Host.RunFrames(1);

        Assert.Equal(["GameObject 'twice' has multiple RadiusHook components and cannot be converted, skipping."], LogSink.Warnings);
        Assert.Null(first.GetComponent<FastConvertToEntity>());
        Assert.Null(second.GetComponent<FastConvertToEntity>());
        Assert.Equal(0, Manager.EntityCount);
    }

    [Fact]
    public void AMissingScriptIsLeftOutOfTheLayoutWithAWarningAndTheRestConverts()
    {
        var (obj, convert) = Create("ghost", typeof(RadiusHook));
        obj.AddComponent<MissingComponent>().ScriptName = "OldSpinner";
        // Added after the converter but before the first frame, and still included, because
        // components are collected at start.
        obj.AddComponent<TeamProxy>();

        Host.RunFrames(1);

        Assert.Equal(["The referenced script is missing on ghost"], LogSink.Warnings);
        var entity = convert.Entity;
        Assert.True(Manager.Exists(entity));
        Assert.Equal(4f, Manager.GetComponent<ColliderComponent>(entity).Radius);
        Assert.Equal(new TeamTagComponent(3), Manager.GetSharedComponent<TeamTagComponent>(entity));
        // The missing script costs its own entry and a warning; the hook and the proxy still take
        // effect.
        Assert.False(Manager.HasComponent<MissingComponent>(entity));
    }

    /// <summary>
    /// An empty tag gives no key to keep a layout under, so the converter logs an error and removes
    /// itself.
    /// </summary>
    [Fact]
    public void AnObjectWithoutATagStaysAPlainObject()
    {
        var (obj, _) = Create(string.Empty);

        Host.RunFrames(1);

        Assert.Equal(["Tag is null!"], LogSink.Errors);
        Assert.Null(obj.GetComponent<FastConvertToEntity>());
        Assert.Equal(0, Manager.EntityCount);
    }

    [Fact]
    public void TheEntityIsEnabledExactlyWhileTheObjectIsActiveAndDiesWithIt()
    {
        var (obj, convert) = Create("bullet");
        Host.RunFrames(1);
        var entity = convert.Entity;

        obj.SetActive(false);
        // The enabled state changes inside SetActive itself; no frame is run in between.
        Assert.False(Manager.IsEnabled(entity));
        obj.SetActive(true);
        Assert.True(Manager.IsEnabled(entity));

        EngineObject.Destroy(obj);
        // Destroy is deferred, so a frame has to run before the entity goes.
        Host.RunFrames(1);
        Assert.False(Manager.Exists(entity));
    }

    /// <summary>
    /// The object is inactive for the one frame that runs, so it does not start. The two switches
    /// that follow call the active-state handlers with Entity.Null, which they must tolerate
    /// without creating or touching an entity.
    /// </summary>
    [Fact]
    public void AnObjectSwitchedOffBeforeItStartedHasNoEntityToMirror()
    {
        var (obj, convert) = Create("bullet");

        obj.SetActive(false);
        Host.RunFrames(1);
        obj.SetActive(true);
        obj.SetActive(false);

        Assert.Equal(Entity.Null, convert.Entity);
        Assert.Equal(0, Manager.EntityCount);
    }

    [Fact]
    public void TheInjectedDestroyHookDestroysTheEntityItWasGiven()
    {
        var obj = new GameObject("plain");
        var hook = obj.AddComponent<DestroyEntityInject>();
        var entity = Manager.CreateEntity(typeof(Translation));
        // Convert is called by hand because this object has no converter; it is how the hook
        // learns which entity to destroy.
        hook.Convert(entity, Manager);

        EngineObject.Destroy(obj);
        Host.RunFrames(1);

        Assert.False(Manager.Exists(entity));
    }

    /// <summary>
    /// The tag is assigned after AddComponent, which is early enough because conversion reads it at
    /// the first start. An empty tag still gets a readable object name.
    /// </summary>
    private static (GameObject Object, FastConvertToEntity Convert) Create(string tag, params Type[] components)
    {
        var obj = new GameObject(tag.Length == 0 ? "untagged" : tag, components);
        var convert = obj.AddComponent<FastConvertToEntity>();
        convert.ConversionTag = tag;
        return (obj, convert);
    }

    private sealed class RadiusHook : Behaviour, IConvertToEntity
    {
        public void Convert(Entity entity, EntityManager manager) => manager.AddComponent(entity, new ColliderComponent(2f));
    }

    private sealed class TeamProxy : Behaviour, IEntityDataProxy
    {
        public ComponentType DataType => ComponentType.ReadWrite<TeamTagComponent>();

        /// <summary>
        /// Sets the component instead of adding it, so it relies on DataType having put
        /// TeamTagComponent into the layout first.
        /// </summary>
        public void WriteTo(Entity entity, EntityManager manager) => manager.SetSharedComponent(entity, new TeamTagComponent(3));
    }
}
