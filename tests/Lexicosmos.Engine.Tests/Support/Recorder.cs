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

/// <summary>A recorder that also writes its enable, disable and destroy hooks into the journal.</summary>
public sealed class SwitchRecorder : Recorder
{
    protected internal override void OnEnable() => Journal.Add($"{Tag}.OnEnable@{Time.FrameCount}");
    protected internal override void OnDisable() => Journal.Add($"{Tag}.OnDisable@{Time.FrameCount}");
    protected internal override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy@{Time.FrameCount}");
}

/// <summary>A script that throws from the one hook it is told to, and counts the hooks that ran.</summary>
public sealed class Thrower : ScriptComponent
{
    public string ThrowIn = nameof(Update);
    public int Updates;
    public int Guis;

    protected internal override void OnEnable() => ThrowIf(nameof(OnEnable));
    protected internal override void Start() => ThrowIf(nameof(Start));

    protected internal override void Update()
    {
        Updates++;
        ThrowIf(nameof(Update));
    }

    protected internal override void OnGui(IGui gui)
    {
        Guis++;
        ThrowIf(nameof(OnGui));
    }

    void ThrowIf(string hook)
    {
        if (hook == ThrowIn) Explode();
    }

    // A named frame, so the test can find it in the logged stack trace.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void Explode() => throw new InvalidOperationException("boom");
}
