namespace Busway.Platform.Storage;

/// <summary>
/// How a key's value is put together when the file changed under a write of this session: the session read the
/// key as one value (or never could read the file), wrote another, and the file meanwhile holds a third. When only
/// one side changed the key, that side's value is kept whatever the rule.
/// </summary>
public enum PreferenceMerge
{
    /// <summary>The session's value wins (a setting the player chose).</summary>
    Latest,

    /// <summary>
    /// What the session added or took away is applied to the file's value (a balance): file + (session − what the
    /// session started from), kept within the range of an int. Ints only; other kinds merge as <see cref="Latest"/>.
    /// </summary>
    Sum,

    /// <summary>The larger of the two (a counter or record that only grows). Ints only; other kinds merge as <see cref="Latest"/>.</summary>
    Max,
}
