namespace Lexicosmos.App.WindowTests.Harness;

/// <summary>
/// Window tests run one at a time: each has a display of its own, but every app renders in software,
/// and several at once on a shared machine would make their frames slow enough to change what they test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection
{
    public const string Name = "Real window";
}
