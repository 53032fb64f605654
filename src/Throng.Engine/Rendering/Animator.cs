namespace Throng.Engine.Rendering;

/// <summary>
/// Parameters an animated figure is posed from: integers, floats, bools and
/// triggers. A trigger stays set until someone consumes or resets it, so a
/// trigger fired between two reads is never lost and is acted on once.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, int> _integers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    /// <summary>The pose being shown, by name; empty until something plays one.</summary>
    public string currentStateName { get; private set; } = string.Empty;

    // PERF: until a state plays there is no clock to run, so the frame does not visit it: the
    // 10,000 units of the world scene carry one they never play (they are drawn by their vertex
    // animation), which cost a call each per frame.
    public Animator() => SetUpdateAwake(false);

    /// <summary>Seconds spent in the current state, scaled by <see cref="speed"/>; 0 while none has played.</summary>
    public float stateTime { get; private set; }

    public float speed { get; set; } = 1f;

    public void SetInteger(string name, int value) => _integers[name] = value;

    public int GetInteger(string name) => _integers.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>True once per firing: clears the trigger as it reports it.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    /// <summary>Switches to <paramref name="stateName"/> from its start.</summary>
    public void Play(string stateName)
    {
        currentStateName = stateName;
        stateTime = 0f;
        SetUpdateAwake(true);
    }

    protected internal override void Update() => stateTime += Time.deltaTime * speed;
}
