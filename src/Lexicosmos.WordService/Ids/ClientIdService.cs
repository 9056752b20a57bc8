using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Lexicosmos.WordService.Ids;

/// <summary>What a verified client id says about its holder.</summary>
public readonly record struct ClientIdentity(string Language, string ClientKey);

/// <summary>
/// Issues and verifies client ids without shared state: an id is its payload (language, issue
/// time, random client key) and an HMAC-SHA256 of it, so any replica holding the key can check it.
/// The language rides in the id because later requests carry no language of their own. An id
/// is honoured for a set time after it was issued, so ids cannot pile up for ever.
/// </summary>
public sealed class ClientIdService
{
    const int MaxIdLength = 256;
    readonly byte[] _key;
    // Replicas' clocks may differ a little; an id from slightly in the future is still fine.
    static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(5);

    readonly TimeProvider _time;
    readonly TimeSpan _lifetime;

    public ClientIdService(byte[] key, TimeProvider time, TimeSpan? lifetime = null)
    {
        _key = key;
        _time = time;
        _lifetime = lifetime ?? TimeSpan.FromDays(30);
    }

    public string Issue(string language)
    {
        if (language.Contains(':')) throw new ArgumentException("Language codes cannot contain ':'.", nameof(language));

        var clientKey = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(12));
        var payload = $"{language}:{_time.GetUtcNow().ToUnixTimeSeconds()}:{clientKey}";
        var payloadBytes = Encoding.UTF8.GetBytes(payload);
        return $"{Base64Url.EncodeToString(payloadBytes)}.{Base64Url.EncodeToString(HMACSHA256.HashData(_key, payloadBytes))}";
    }

    /// <summary>True for an id this service (or a replica with the same key) issued within its lifetime; false for anything else.</summary>
    public bool TryVerify(string? id, out ClientIdentity identity)
    {
        identity = default;
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength) return false;

        var dot = id.IndexOf('.');
        if (dot <= 0 || dot != id.LastIndexOf('.')) return false;

        Span<byte> payload = stackalloc byte[MaxIdLength];
        Span<byte> signature = stackalloc byte[64];
        if (Base64Url.DecodeFromChars(id.AsSpan(0, dot), payload, out _, out var payloadLength) != System.Buffers.OperationStatus.Done ||
            Base64Url.DecodeFromChars(id.AsSpan(dot + 1), signature, out _, out var signatureLength) != System.Buffers.OperationStatus.Done ||
            signatureLength != HMACSHA256.HashSizeInBytes)
        {
            return false;
        }

        Span<byte> expected = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(_key, payload[..payloadLength], expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, signature[..signatureLength])) return false;

        var parts = Encoding.UTF8.GetString(payload[..payloadLength]).Split(':');
        if (parts.Length != 3 || !long.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var issuedSeconds))
            return false;

        var age = _time.GetUtcNow() - DateTimeOffset.FromUnixTimeSeconds(Math.Min(issuedSeconds, DateTimeOffset.MaxValue.ToUnixTimeSeconds()));
        if (age > _lifetime || age < -ClockSkew) return false;

        identity = new ClientIdentity(parts[0], parts[2]);
        return true;
    }
}
