namespace Lexicosmos.Engine.Tests.Support;

/// <summary>A script that writes its lifecycle calls, tagged with its name, into a shared journal.</summary>
public class Recorder : ScriptComponent
{
    public List<string> Journal = new();
    public string Tag = "";
    public Action<Recorder>? OnStart;
    public Action<Recorder>? OnUpdate;

    protected internal override void Start()
    {
        Journal.Add($"{Tag}.Start@{Time.FrameCount}");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Journal.Add($"{Tag}.Update@{Time.FrameCount}");
        OnUpdate?.Invoke(this);
    }
}

/// <summary>A script that only throws from its per-frame step.</summary>
public sealed class Thrower : ScriptComponent
{
    protected internal override void Update() => throw new InvalidOperationException("boom");
}
