using System.Security.Cryptography;

namespace Quorvix.Game.Records;

/// <summary>Random block and player ids. Player ids also gate publishing, so they come from a cryptographic source.</summary>
public static class IdGenerator
{
    public const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    public const int BlockIdLength = 10;
    public const int PlayerIdLength = 20;

    public static string NewBlockId() => New(BlockIdLength);

    public static string NewPlayerId() => New(PlayerIdLength);

    static string New(int length) => RandomNumberGenerator.GetString(Alphabet, length);
}
