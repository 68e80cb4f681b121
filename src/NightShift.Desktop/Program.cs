/*
 * Passes the command line to DesktopProgram.Run and exits with its result.
 */
using NightShift.Desktop;

return DesktopProgram.Run(args);
