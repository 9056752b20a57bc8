/*
 * Tests the signed client ids and the store that supplies their key. An id is issued by one
 * ClientIdService and verified by another built with the same key, which shows that verification
 * needs the key and a clock but no shared list of ids. FixedTime stands in for the clock where age
 * matters. The IdKeyStore tests work in fresh temporary directories, covering a key that is
 * generated, read back, or refused.
 */
using System.Security.Cryptography;
using Lexicosmos.WordService.Ids;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Ids;

public sealed class ClientIdTests
{
    /// <summary>
    /// Random for each run and shared by the tests and Forgeries, so a forged id fails for its own
    /// defect and not for a foreign key, save in the one case that means to use one.
    /// </summary>
    static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);

    [Fact]
    public void Issued_ids_verify_anywhere_with_the_same_key_and_carry_the_language()
    {
        var issuer = new ClientIdService(Key, TimeProvider.System);
        // A copy of the bytes, so verification can depend only on the key's content and not on
        // sharing the same array.
        var replica = new ClientIdService((byte[])Key.Clone(), TimeProvider.System);

        var id = issuer.Issue("en");
        var other = issuer.Issue("en");

        Assert.True(replica.TryVerify(id, out var identity));
        Assert.Equal("en", identity.Language);
        Assert.True(replica.TryVerify(other, out var otherIdentity));
        // Two ids for the same language must still give different client keys, or separate clients
        // would count as one.
        Assert.NotEqual(identity.ClientKey, otherIdentity.ClientKey);
    }

    public static TheoryData<string> Forgeries()
    {
        var id = new ClientIdService(Key, TimeProvider.System).Issue("en");
        var dot = id.IndexOf('.');
        var otherKey = new ClientIdService(RandomNumberGenerator.GetBytes(32), TimeProvider.System).Issue("en");
        var payload = id[..dot];
        // Picks a letter sure to differ from the one at index 3: an A becomes B, anything else
        // becomes A. A fixed letter would sometimes leave the payload unchanged, and the id would
        // then verify.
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

    /// <summary>
    /// The age is subtracted from the fixed present, so a negative one puts the issue time in the
    /// future. At -0.001 days that is 86.4 seconds ahead, which is tolerated, while a full day is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(29.9, true)]
    [InlineData(30.1, false)]
    [InlineData(-0.001, true)]  // a replica's clock slightly ahead
    [InlineData(-1.0, false)]   // issued a day in the future
    public void Ids_are_honoured_for_their_lifetime_only(double ageDays, bool valid)
    {
        var now = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
        var id = new ClientIdService(Key, new FixedTime(now - TimeSpan.FromDays(ageDays))).Issue("en");

        // The lifetime is passed in as 30 days, and the ages 29.9 and 30.1 fall on either side of
        // it.
        var service = new ClientIdService(Key, new FixedTime(now), TimeSpan.FromDays(30));

        Assert.Equal(valid, service.TryVerify(id, out _));
    }

    [Fact]
    public void An_id_signed_with_time_zero_is_refused()
    {
        // The signature is good, since the key is the same; the id must fail on its issue time
        // alone.
        var id = new ClientIdService(Key, new FixedTime(DateTimeOffset.UnixEpoch)).Issue("en");

        Assert.False(new ClientIdService(Key, TimeProvider.System).TryVerify(id, out _));
    }

    [Fact]
    public void Generated_key_is_kept_private_and_reused()
    {
        var dir = Path.Combine(TempDir.Create(), "state");

        // The first call finds no key and has to make both the directory and the file. The second
        // must read that file back, or ids would stop verifying after a restart.
        var first = IdKeyStore.Resolve(null, dir);
        var second = IdKeyStore.Resolve(null, dir);

        Assert.Equal(first, second);
        Assert.Equal(32, first.Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, IdKeyStore.FileName)));
    }

    [Theory]
    [InlineData(UnixFileMode.OtherRead)]
    [InlineData(UnixFileMode.GroupRead)]
    [InlineData(UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)]
    public void A_key_file_others_can_read_is_made_private_with_a_warning(UnixFileMode extra)
    {
        // Unix file modes are not supported on Windows, where setting them throws.
        if (OperatingSystem.IsWindows()) return;

        var dir = Path.Combine(TempDir.Create(), "state");
        var key = IdKeyStore.Resolve(null, dir);
        var path = Path.Combine(dir, IdKeyStore.FileName);
        // Loosens the mode only after the store has written its file, as an administrator's copy
        // or chmod might.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | extra);
        var logs = new LogCapture();

        var again = IdKeyStore.Resolve(null, dir, logs.CreateLogger("keys"));

        // The key is kept and only the mode is tightened, so ids already issued stay valid.
        Assert.Equal(key, again);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var warning = Assert.Single(logs.Lines);
        Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Warning, warning.Level);
        Assert.Contains("could be read by other users", warning.Message);
        // The warning must not print the key it warns about.
        Assert.DoesNotContain(Convert.ToBase64String(key), warning.Message);
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("c2hvcnQ=")] // valid base64, too short
    public void Unusable_keys_are_refused_at_start(string key)
    {
        // The same bad text is tried by both routes, first as the configured key and then as the
        // content of the key file. Neither may fall back to a generated key.
        Assert.Throws<InvalidOperationException>(() => IdKeyStore.Resolve(key, TempDir.Create()));

        var dir = TempDir.Create();
        File.WriteAllText(Path.Combine(dir, IdKeyStore.FileName), key);
        Assert.Throws<InvalidOperationException>(() => IdKeyStore.Resolve(null, dir));
    }
}
