/// <summary>
/// Declares an empty static class in the global namespace, without members.
/// </summary>
public static class Placeholder { }
