namespace Quorvix.Game.Records;

/// <summary>A field value carried between a record and the codec without boxing: numbers as 32 bits, strings and records as a reference.</summary>
public readonly struct MemberValue
{
    public int Bits { get; }
    public object? Reference { get; }

    MemberValue(int bits, object? reference)
    {
        Bits = bits;
        Reference = reference;
    }

    public bool AsBoolean => Bits != 0;
    public int AsInt32 => Bits;
    public float AsSingle => BitConverter.Int32BitsToSingle(Bits);

    public static MemberValue Of(bool value) => new(value ? 1 : 0, null);
    public static MemberValue Of(int value) => new(value, null);
    public static MemberValue Of(float value) => new(BitConverter.SingleToInt32Bits(value), null);
    public static MemberValue Of(object? value) => new(0, value);
}
