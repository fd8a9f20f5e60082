/*
 * Pins down the JSON form of a catalogue entry, byte for byte when written and leniently when
 * read, together with the tagged 64-bit dates that entries carry. The dates have to survive the
 * JSON unchanged, so the last test sends one through both.
 */
using System.Text;
using Quorvix.Game.Workshop;

namespace Quorvix.Game.Tests.Workshop;

public sealed class CreationInfoTests
{
    [Fact]
    public void Written_compactly_in_member_order_with_an_empty_id()
    {
        // A null creator is written as an empty string, and the id is written empty whatever it
        // holds.
        var info = new CreationInfo { name = "Race \"car\"", date_creation = -8584035625931061949, creator_name = null!, rating = 3, creation_id = "ignored" };
        Assert.Equal("""{"name":"Race \u0022car\u0022","date_creation":-8584035625931061949,"creator_name":"","rating":3,"creation_id":""}""",
            Encoding.UTF8.GetString(info.ToJson()));
    }

    /// <summary>
    /// In the second row the exponent form passes through a double. Near 8.58E18 doubles lie 1024
    /// apart, so the date arrives as the nearest multiple, ending in 062272. Absent and null
    /// strings both become empty.
    /// </summary>
    [Theory]
    [InlineData("""{"rating":7,"extra":{"a":[1]},"name":"x"}""", "x", 0L, "", 7)]
    [InlineData("""{"date_creation":-8.5840356259310619E18,"rating":2.0,"creator_name":null}""", "", -8584035625931062272L, "", 2)]
    [InlineData("{}", "", 0L, "", 0)]
    public void Read_in_any_order_with_unknown_members_skipped_and_numbers_in_either_notation(string json, string name, long date, string creator, int rating)
    {
        CreationInfo info = CreationInfo.FromJson(Encoding.UTF8.GetBytes(json));
        Assert.Equal((name, date, creator, rating), (info.name, info.date_creation, info.creator_name, info.rating));
    }

    /// <summary>
    /// An array at the top, a member of the wrong type and text that breaks off must all surface as
    /// FormatException, the one type a caller has to catch.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("""{"name":5}""")]
    [InlineData("""{"rating":"high"}""")]
    [InlineData("""{"name":"cut""")]
    public void Malformed_records_fail_to_read(string json) =>
        Assert.Throws<FormatException>(() => CreationInfo.FromJson(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void Tagged_dates_carry_utc_ticks_with_the_local_flag_and_round_trip()
    {
        var utc = new DateTime(2024, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc);
        long tagged = TaggedTime.FromUtc(utc);
        // The top bit marks the value as local and makes it negative, bit 62 stays clear, and the
        // low 62 bits hold the UTC ticks.
        Assert.True(tagged < 0);
        Assert.Equal(utc.Ticks, tagged & 0x3FFF_FFFF_FFFF_FFFF);
        Assert.Equal(0, tagged & 0x4000_0000_0000_0000);
        // The same value the runtime's own binary form gives a local time.
        Assert.Equal(utc.ToLocalTime().ToBinary(), tagged);
        Assert.Equal(utc, TaggedTime.ToUtc(tagged));
        Assert.Equal(utc.ToLocalTime(), TaggedTime.ToLocal(tagged));
        // The flag bits are the same for both values, so plain signed comparison still orders them
        // by time.
        Assert.True(TaggedTime.FromUtc(utc.AddSeconds(1)) > tagged);

        CreationInfo back = CreationInfo.FromJson(new CreationInfo { date_creation = tagged }.ToJson());
        Assert.Equal(tagged, back.date_creation);
    }
}
