/*
 * Checks which prefabs Skin.IsValid accepts as a player skin and what message it gives for the
 * others. Each case builds a small object tree through Build, wraps it in a Prefab and passes it
 * to the check. Afterwards the scene has to be empty, whatever the verdict.
 */
using System.Numerics;
using Throng.Game.Core;
using Throng.Game.Tests.Support;
using Throng.Game.World;

namespace Throng.Game.Tests.Core;

public sealed class SkinTests : GameTestBase
{
    /// <summary>
    /// Public because the public test method takes it as a parameter, and C# rejects a parameter
    /// type less accessible than its method.
    /// </summary>
    public enum Template
    {
        None,
        WithoutLeader,
        WithLeaderOnAChild,
        WithLeader,
    }

    /// <summary>
    /// The first message asks for a skin prefab, the other says the GameObject must have a
    /// component derived from IPlayerController. A valid template gives an empty message, not null.
    /// </summary>
    [Theory]
    [InlineData(Template.None, false, "Укажите префаб скина!")]
    [InlineData(Template.WithoutLeader, false, "GameObject должен иметь компонент наследуемый от IPlayerController")]
    [InlineData(Template.WithLeaderOnAChild, false, "GameObject должен иметь компонент наследуемый от IPlayerController")]
    [InlineData(Template.WithLeader, true, "")]
    public void A_skin_template_is_valid_only_with_a_leader_on_its_root(Template template, bool valid, string message)
    {
        // No template means a null prefab, which has to be refused with a message instead of an
        // exception.
        var prefab = template == Template.None ? null : new Prefab("skin", () => Build(template));

        Assert.Equal(valid, Skin.IsValid(prefab, out var errorMessage));
        Assert.Equal(message, errorMessage);
        // Build creates real objects when the prefab is instantiated, so a check that looks at an
        // instance has to remove it again, for refused templates too.
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }

    private static GameObject Build(Template template)
    {
        var root = new GameObject("skin");
        // Gives the root a component that is not a leader in every case, so having some component
        // is not enough to pass.
        root.AddComponent<MeshStandIn>();
        if (template == Template.WithLeader)
        {
            root.AddComponent<StandInLeader>();
        }
        else if (template == Template.WithLeaderOnAChild)
        {
            // The leader sits only on the child, so a search that also looked through children
            // would wrongly accept this template.
            var child = new GameObject("body");
            child.transform.SetParent(root.transform);
            child.AddComponent<StandInLeader>();
        }

        return root;
    }

    private sealed class MeshStandIn : Behaviour
    {
    }

    /// <summary>Only its kind matters to the check; nothing calls into it.</summary>
    private sealed class StandInLeader : Behaviour, IPlayerController
    {
        public float Speed => 0f;

        public Team Team => null!;

        public int TeamSize => 0;

        public int Score => 0;

        public IWeapon Weapon => null!;

        public Vector2 Position => Vector2.Zero;

        public string? TeamName => null;

        public byte TeamIndex => TeamTagComponent.Neutral;

        public void Move(Vector2 position)
        {
        }

        public void SetEnable(bool value)
        {
        }

        public void MoveInDirection(Vector2 direction)
        {
        }

        public void SetTeam(Team team, byte index)
        {
        }

        public void Fire(Vector2 direction)
        {
        }

        public void Attach(IUnit unit)
        {
        }

        public void Detach(IUnit unit)
        {
        }

        public IReadOnlyList<IUnit> GetUnits() => [];

        public void ThisIsMainPlayer()
        {
        }
    }
}
