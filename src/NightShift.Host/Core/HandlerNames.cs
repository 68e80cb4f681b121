namespace NightShift.Host;

/// <summary>Names a handler for a log line: whose it is and which method, so a failure says where it happened.</summary>
internal static class HandlerNames
{
    public static string Describe(Delegate handler)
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

    /// <summary>Writes an error to the world's log, or to the console when no world is running.</summary>
    public static void ReportError(Logger? log, string line)
    {
        if (log != null) log.Error(line);
        else Console.Error.WriteLine("[error] " + line);
    }
}
