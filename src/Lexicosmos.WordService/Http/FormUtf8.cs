using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// Checks that every name and value of a URL-encoded form is UTF-8 once its percent escapes are
/// decoded. The form reader itself replaces bytes that are not UTF-8 (%FF, an encoded surrogate
/// such as %ED%A0%80) with U+FFFD and carries on, so a word would be looked up as something the
/// client never sent; the form gate refuses such a form instead.
/// </summary>
static class FormUtf8
{
    /// <summary>The (leniently decoded) name of the first field whose name or value is not UTF-8, or null when all are.</summary>
    public static string? FirstInvalidField(ReadOnlySequence<byte> body)
    {
        if (body.IsSingleSegment) return FirstInvalidField(body.FirstSpan);

        var copy = ArrayPool<byte>.Shared.Rent((int)body.Length);
        try
        {
            body.CopyTo(copy);
            return FirstInvalidField(copy.AsSpan(0, (int)body.Length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    public static string? FirstInvalidField(ReadOnlySpan<byte> body)
    {
        // The common form: plain ASCII, escapes of ASCII at most. Nothing to decode then.
        if (Ascii.IsValid(body) && !body.Contains((byte)'%')) return null;

        var scratch = ArrayPool<byte>.Shared.Rent(body.Length);
        try
        {
            foreach (var range in body.Split((byte)'&'))
            {
                var pair = body[range];
                var equals = pair.IndexOf((byte)'=');
                var name = equals < 0 ? pair : pair[..equals];
                var value = equals < 0 ? [] : pair[(equals + 1)..];
                var decodedName = Decode(name, scratch);
                var nameIsValid = Utf8.IsValid(decodedName);
                if (!nameIsValid || !Utf8.IsValid(Decode(value, scratch.AsSpan(decodedName.Length))))
                    return Encoding.UTF8.GetString(Decode(name, scratch));
            }

            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    /// <summary>Percent escapes and '+' decoded as the form reader decodes them: an escape that is not two hex digits stays as it is.</summary>
    static ReadOnlySpan<byte> Decode(ReadOnlySpan<byte> encoded, Span<byte> into)
    {
        var n = 0;
        for (var i = 0; i < encoded.Length; i++)
        {
            var b = encoded[i];
            if (b == '%' && i + 2 < encoded.Length && IsHex(encoded[i + 1]) && IsHex(encoded[i + 2]))
            {
                into[n++] = (byte)((HexValue(encoded[i + 1]) << 4) | HexValue(encoded[i + 2]));
                i += 2;
            }
            else
            {
                into[n++] = b == '+' ? (byte)' ' : b;
            }
        }

        return into[..n];
    }

    static bool IsHex(byte b) => char.IsAsciiHexDigit((char)b);

    static int HexValue(byte b) => b <= '9' ? b - '0' : (b | 0x20) - 'a' + 10;
}
