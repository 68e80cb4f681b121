// Writes one fixed line to standard output and then exits.
Console.WriteLine("Hello, World!");
