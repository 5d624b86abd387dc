namespace Shoal;

/// <summary>
/// The stored forms of enciphered content. An envelope is the 24-byte magic header followed by the XXTEA
/// ciphertext of the payload (asset map, dependency table, Lua chunks); the launch script is the bare ciphertext
/// without a header. The header is skipped by position and never compared. Both the host (opening) and the build
/// tool (sealing) go through here.
/// </summary>
public static class ContentEnvelope
{
    /// <summary>Opens an enveloped file's bytes with the content key of <paramref name="keyName"/> under the host's keys; null when it does not decipher.</summary>
    public static byte[]? Open(byte[] fileBytes, string? keyName) => Open(fileBytes, keyName, EncryptConfig.Keys);

    /// <summary>Opens an enveloped file's bytes with the content key of <paramref name="keyName"/> under <paramref name="keys"/>; null when it does not decipher.</summary>
    public static byte[]? Open(byte[] fileBytes, string? keyName, ContentKeys keys)
    {
        ArgumentNullException.ThrowIfNull(fileBytes);
        ArgumentNullException.ThrowIfNull(keys);
        return XXTEA.Decrypt(EncryptConfig.MagicBody(fileBytes), keys.GetKeyBytes(keyName));
    }

    /// <summary>Seals a payload: the magic code of <paramref name="keys"/>, then the ciphertext under the content key of <paramref name="keyName"/>.</summary>
    public static byte[] Seal(byte[] payload, string? keyName, ContentKeys keys)
    {
        ArgumentNullException.ThrowIfNull(payload);
        ArgumentNullException.ThrowIfNull(keys);
        // The cipher hands an empty payload back empty, and a file that is only its header would be deciphered
        // whole (header included) and fail. A lone length word of zero is what the framing reads back as empty.
        var body = payload.Length == 0 ? new byte[4] : XXTEA.Encrypt(payload, keys.GetKeyBytes(keyName));
        var file = new byte[ContentKeys.MagicCodeLength + body.Length];
        keys.MagicCodeSpan.CopyTo(file);
        body.CopyTo(file, ContentKeys.MagicCodeLength);
        return file;
    }

    /// <summary>Enciphers a payload without a header, as the launch script is stored.</summary>
    public static byte[] EncryptHeaderless(byte[] payload, string? keyName, ContentKeys keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        return XXTEA.Encrypt(payload, keys.GetKeyBytes(keyName));
    }

    /// <summary>Deciphers a payload stored without a header under the host's keys; null when it does not decipher.</summary>
    public static byte[]? DecryptHeaderless(byte[] cipher, string? keyName) => DecryptHeaderless(cipher, keyName, EncryptConfig.Keys);

    /// <summary>Deciphers a payload stored without a header under <paramref name="keys"/>; null when it does not decipher.</summary>
    public static byte[]? DecryptHeaderless(byte[] cipher, string? keyName, ContentKeys keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        return XXTEA.Decrypt(cipher, keys.GetKeyBytes(keyName));
    }
}
