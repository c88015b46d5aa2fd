using System.Text.Json.Serialization;

namespace Game.SaveSystem.Models.v1;

/// <summary>An optional float as a record, since the store keeps records and not optional values.</summary>
public sealed class NullableFloat
{
    [JsonInclude] private float _value;

    public NullableFloat()
    {
    }

    public NullableFloat(float value)
    {
        _value = value;
        hasValue = true;
    }

    [JsonIgnore]
    public float value
    {
        get => _value;
        set
        {
            _value = value;
            hasValue = true;
        }
    }

    [JsonInclude]
    public bool hasValue { get; private set; }

    /// <summary>No record gives no value; a record without a value gives 0.</summary>
    public static implicit operator float?(NullableFloat? record) => record is null ? null : record.hasValue ? record._value : 0f;

    public static implicit operator NullableFloat(float? value) => value is { } v ? new NullableFloat(v) : new NullableFloat();

    public float? ToNullable() => this;

    public static NullableFloat FromNullable(float? value) => value;
}
