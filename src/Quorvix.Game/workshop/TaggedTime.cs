namespace Quorvix.Game.Workshop;

/// <summary>
/// Publication times as the workshop stores them: bits 0–61 the UTC time in 100 ns ticks since
/// 0001-01-01, bit 63 set (the value stands for a local time), bit 62 clear. As signed numbers the
/// values are negative and later times compare greater.
/// </summary>
public static class TaggedTime
{
    const ulong LocalFlag = 0x8000_0000_0000_0000;
    const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    public static long FromUtc(DateTime utc) =>
        unchecked((long)((ulong)utc.ToUniversalTime().Ticks | LocalFlag));

    public static long Now() => FromUtc(DateTime.UtcNow);

    public static DateTime ToUtc(long tagged)
    {
        long ticks = (long)((ulong)tagged & TicksMask);
        return new DateTime(Math.Min(ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
    }

    public static DateTime ToLocal(long tagged) => ToUtc(tagged).ToLocalTime();
}
