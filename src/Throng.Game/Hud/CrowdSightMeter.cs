using System.Numerics;
using System.Text.Json.Nodes;
using Throng.Engine.Rendering;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Hud;

/// <summary>
/// Every frame, the share of the main player's crowd and its leader that the houses hide from
/// the camera, kept as a histogram so a long match costs no memory per frame.
/// </summary>
public sealed class CrowdSightMeter : Behaviour
{
    /// <summary>Height above a unit's feet of the point the camera has to see: about its chest.</summary>
    public const float SightHeight = 0.8f;

    private const int Bins = 1000;

    private readonly int[] _histogram = new int[Bins + 1];
    private HouseBox[] _houses = [];
    private bool _housesFound;
    private int _frames;
    private double _sum;
    private float _max;
    private float _worstTime;
    private int _over10;

    public int Frames => _frames;

    /// <summary>The houses as they stand; the town never moves, so they are read once.</summary>
    public void UseHouses(HouseBox[] houses)
    {
        _houses = houses;
        _housesFound = true;
    }

    /// <summary>Counts one frame in which <paramref name="share"/> of the crowd was hidden.</summary>
    public void Add(float share)
    {
        share = Math.Clamp(share, 0f, 1f);
        _histogram[(int)MathF.Round(share * Bins)]++;
        _frames++;
        _sum += share;
        if (share > _max)
        {
            _max = share;
            _worstTime = Time.time;
        }

        if (share > 0.1f)
        {
            _over10++;
        }
    }

    public float Mean => _frames == 0 ? 0f : (float)(_sum / _frames);

    public float Max => _max;

    public int FramesOver10 => _over10;

    /// <summary>The share at or below which 95 in 100 frames fell, to the histogram's step.</summary>
    public float P95
    {
        get
        {
            if (_frames == 0)
            {
                return 0f;
            }

            var needed = (int)MathF.Ceiling(_frames * 0.95f);
            var seen = 0;
            for (var i = 0; i <= Bins; i++)
            {
                seen += _histogram[i];
                if (seen >= needed)
                {
                    return i / (float)Bins;
                }
            }

            return 1f;
        }
    }

    public JsonObject ToJson() => new()
    {
        ["frames"] = _frames,
        ["mean"] = Mean,
        ["p95"] = P95,
        ["max"] = Max,
        ["framesOver10"] = FramesOver10,
        ["worstAt"] = _worstTime,
    };

    protected override void LateUpdate()
    {
        var players = App.GetModule<IPlayerSystem>();
        var leader = players?.PlayerTeam is { } team ? players.GetPlayer(team) : null;
        var camera = Camera.main;
        if (leader is not Component leaderComponent || camera == null)
        {
            return;
        }

        if (!_housesFound)
        {
            UseHouses(FindHouses());
        }

        var eye = camera.transform.position;
        var fade = HouseFade.FromGlobals();
        var houses = _houses.AsSpan();
        var hidden = CrowdSight.Hidden(Sight(leaderComponent), eye, houses, fade) ? 1 : 0;
        var total = 1;
        var units = leader.GetUnits();
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i] is Component unit)
            {
                total++;
                if (CrowdSight.Hidden(Sight(unit), eye, houses, fade))
                {
                    hidden++;
                }
            }
        }

        Add(hidden / (float)total);
    }

    private static Vector3 Sight(Component component) => component.transform.position + new Vector3(0f, SightHeight, 0f);

    private static HouseBox[] FindHouses()
    {
        var houses = new List<HouseBox>();
        foreach (var renderer in EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            if (renderer.sharedMaterial?.shader?.name == TownMaterials.HouseShader)
            {
                var t = renderer.transform;
                houses.Add(HouseBox.Of(t.position, t.localScale, t.rotation));
            }
        }

        return [.. houses];
    }
}
