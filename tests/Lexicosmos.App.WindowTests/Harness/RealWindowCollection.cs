namespace Lexicosmos.App.WindowTests.Harness;

/// <summary>
/// Window tests run two test classes at a time (xunit.runner.json), each class's tests one after
/// another: every app renders in software, and many at once on a shared machine would make their
/// frames slow for no gain. Classes that name this collection run one after another too, beside the rest.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RealWindowCollection
{
    public const string Name = "Real window";
}
