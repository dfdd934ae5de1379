/*
 * Pairs a kind tag with one slot per type; the Of factories fill the tagged slot and give the
 * others fixed values, so equality can compare every slot.
 */
using System.Globalization;

namespace Burrow.Engine;

public enum SettingKind
{
    /// <summary>
    /// Being zero, this is the kind of default(SettingValue), which therefore equals Of(0).
    /// </summary>
    Int,
    Float,
    String,
}

/// <summary>One stored value with its type; a read of another type gets the caller's default.</summary>
public readonly struct SettingValue : IEquatable<SettingValue>
{
    public readonly SettingKind kind;
    public readonly int intValue;
    public readonly float floatValue;
    public readonly string? stringValue;

    private SettingValue(SettingKind kind, int i, float f, string? s)
    {
        this.kind = kind;
        intValue = i;
        floatValue = f;
        stringValue = s;
    }

    public static SettingValue Of(int v) => new(SettingKind.Int, v, 0f, null);
    public static SettingValue Of(float v) => new(SettingKind.Float, 0, v, null);
    public static SettingValue Of(string v) => new(SettingKind.String, 0, 0f, v ?? "");

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, unlike ==, so storing NaN twice counts as no change
    /// in SettingsBackend.Set.
    /// </summary>
    public bool Equals(SettingValue o) =>
        kind == o.kind && intValue == o.intValue && floatValue.Equals(o.floatValue) && stringValue == o.stringValue;

    public override bool Equals(object? obj) => obj is SettingValue o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(kind, intValue, floatValue, stringValue);

    /// <summary>
    /// The kind is lost here: int 1 and float 1 both give "1".
    /// </summary>
    public override string ToString() => kind switch
    {
        SettingKind.Int => intValue.ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => floatValue.ToString(CultureInfo.InvariantCulture),
        _ => stringValue ?? "",
    };
}
