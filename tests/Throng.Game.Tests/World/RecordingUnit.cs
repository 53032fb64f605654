using System.Numerics;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

/// <summary>A crowd unit stand-in that writes every call of the unit update system into a journal.</summary>
internal sealed class RecordingUnit : IUnitUpdateHandler
{
    private readonly List<string> _journal;

    public RecordingUnit(List<string> journal, string name)
    {
        _journal = journal;
        Name = name;
    }

    public string Name { get; }

    public List<byte> Tags { get; } = [];

    public List<Vector3> Positions { get; } = [];

    public void OnUpdateTeam(byte tag)
    {
        Tags.Add(tag);
        _journal.Add($"{Name}.OnUpdateTeam({tag})");
    }

    public void OnUpdate(float time, Vector3 position)
    {
        Positions.Add(position);
        _journal.Add($"{Name}.OnUpdate");
    }
}
