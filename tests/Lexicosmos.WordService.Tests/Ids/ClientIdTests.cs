using System.Security.Cryptography;
using Lexicosmos.WordService.Ids;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Ids;

public sealed class ClientIdTests
{
    private static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);

    [Fact]
    public void Issued_ids_verify_anywhere_with_the_same_key_and_carry_the_language()
    {
        var issuer = new ClientIdService(Key, TimeProvider.System);
        var replica = new ClientIdService((byte[])Key.Clone(), TimeProvider.System);

        var id = issuer.Issue("en");
        var other = issuer.Issue("en");

        Assert.True(replica.TryVerify(id, out var identity));
        Assert.Equal("en", identity.Language);
        Assert.True(replica.TryVerify(other, out var otherIdentity));
        Assert.NotEqual(identity.ClientKey, otherIdentity.ClientKey);
    }

    public static TheoryData<string> Forgeries()
    {
        var id = new ClientIdService(Key, TimeProvider.System).Issue("en");
        var dot = id.IndexOf('.');
        var otherKey = new ClientIdService(RandomNumberGenerator.GetBytes(32), TimeProvider.System).Issue("en");
        var payload = id[..dot];
        var flipped = (payload[3] == 'A' ? 'B' : 'A') + "";
        return new TheoryData<string>
        {
            "",
            "not-an-id",
            id + "x",
            id[..^2],
            payload[..3] + flipped + payload[4..] + id[dot..], // payload changed, signature kept
            otherKey,                                           // signed with another key
            id.Replace('.', '!'),
            id + "." + id,
            new string('A', 5000),
        };
    }

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void Tampered_or_foreign_ids_fail_verification(string forged)
    {
        var service = new ClientIdService(Key, TimeProvider.System);

        Assert.False(service.TryVerify(forged, out _));
    }

    [Fact]
    public void Generated_key_is_kept_private_and_reused()
    {
        var dir = Path.Combine(TempDir.Create(), "state");

        var first = IdKeyStore.Resolve(null, dir);
        var second = IdKeyStore.Resolve(null, dir);

        Assert.Equal(first, second);
        Assert.Equal(32, first.Length);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, IdKeyStore.FileName)));
        }
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("c2hvcnQ=")] // valid base64, too short
    public void Unusable_keys_are_refused_at_start(string key)
    {
        Assert.Throws<InvalidOperationException>(() => IdKeyStore.Resolve(key, TempDir.Create()));

        var dir = TempDir.Create();
        File.WriteAllText(Path.Combine(dir, IdKeyStore.FileName), key);
        Assert.Throws<InvalidOperationException>(() => IdKeyStore.Resolve(null, dir));
    }
}
