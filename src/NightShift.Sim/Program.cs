using System.Runtime;
using NightShift.Sim;

// Methods this runner compiled last time are compiled again on spare cores while it starts, ahead of
// their first call (the runtime drops the record by itself when the program changes).
try
{
    string jitDir = Path.Combine(Path.GetTempPath(), "nightshift-sim-jit");
    Directory.CreateDirectory(jitDir);
    ProfileOptimization.SetProfileRoot(jitDir);
    ProfileOptimization.StartProfile("sim.profile");
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"nightshift-sim: no start-up profile ({e.Message})");
}

try
{
    return SimProgram.Run(args, Console.Out);
}
catch (Exception e)
{
    // A fault of the Sim itself: one line naming it and where it was thrown, and a code that says so.
    Console.Error.WriteLine($"{SimProgram.Name}: internal error: {NightShift.Host.HandlerNames.OneLine(e)}");
    return ExitCodes.InternalError;
}
