namespace Zorbex.Protocol.Rooms;

/// <summary>Type marker written before every tagged value. Numbers are part of the wire format: never renumber.</summary>
public enum ValueTag : byte
{
    Null = 0,
    False = 1,
    True = 2,
    Byte = 3,
    Int = 4,
    Long = 5,
    Float = 6,
    Double = 7,
    String = 8,
    Vector2 = 9,
    Vector3 = 10,
    Quaternion = 11,
    Bytes = 12,
    IntArray = 13,
    FloatArray = 14,
    StringArray = 15,
    ObjectArray = 16,
    Player = 17,
    Table = 18,
}
