namespace NightShift.Host;

/// <summary>Names a handler for a log line: whose it is and which method, so a failure says where it happened.</summary>
public static class HandlerNames
{
    internal static string Describe(Delegate handler)
    {
        var method = handler.Method;
        var type = method.DeclaringType;
        // Lambdas live in compiler-made classes nested in the class that wrote them.
        while (type != null && type.Name.StartsWith('<') && type.DeclaringType != null) type = type.DeclaringType;
        string name = method.Name;
        if (name.StartsWith('<') && name.IndexOf('>') is > 1 and int end) name = name[1..end] + " (a lambda)";
        string owner = handler.Target is Component c ? $" of '{c.SceneObject?.Name}'" : "";
        return $"{type?.Name}.{name}{owner}";
    }

    /// <summary>The method an exception was thrown in, read off its stack trace (which survives trimming).</summary>
    public static string ThrownIn(Exception e)
    {
        string? first = e.StackTrace?.Split('\n', 2)[0].Trim();
        if (string.IsNullOrEmpty(first)) return "an unknown place";
        if (first.StartsWith("at ", StringComparison.Ordinal)) first = first[3..];
        int args = first.IndexOf('(');
        return args > 0 ? first[..args] : first;
    }

    /// <summary>One line naming an exception's type, its message and where it was thrown.</summary>
    public static string OneLine(Exception e) => $"{e.GetType().Name}: {e.Message} (in {ThrownIn(e)})";

    /// <summary>Writes an error to the world's log, or to the console when no world is running.</summary>
    internal static void ReportError(Logger? log, string line)
    {
        if (log != null) log.Error(line);
        else Console.Error.WriteLine("[error] " + line);
    }
}
