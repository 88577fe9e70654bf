namespace CitySmash.Game.Save;

/// <summary>
/// One public field of a packable record as the class packager sees it: its name, the type name
/// its tag comes from, how to read its value and how to set it from a parsed value.
/// </summary>
public sealed class PackField<T>(string name, string typeName, Func<T, object?> read, Action<T, object?> write)
{
    public string name { get; } = name;

    /// <summary>The field's type as written in the record (for example "ObscuredBool[]").</summary>
    public string typeName { get; } = typeName;

    /// <summary>The plain value; arrays and lists as their element sequence.</summary>
    public object? Read(T record) => read(record);

    /// <summary>Sets the field from a value the reader parsed; throws <see cref="ClassPackagerException"/> when it does not fit.</summary>
    public void Write(T record, object? value) => write(record, value);
}
