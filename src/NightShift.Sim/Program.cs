using NightShift.Sim;

return SimProgram.Run(args, Console.Out);
