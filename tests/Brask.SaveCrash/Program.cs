using Brask.Reference.Files;
using Brask.SaveCrash;

// usage: Brask.SaveCrash PATH FIRST_GENERATION SEED
// Saves generation after generation to PATH, printing each finished generation, until killed.
if (args.Length != 3 || !long.TryParse(args[1], out var generation) || !int.TryParse(args[2], out var seed))
{
    Console.Error.WriteLine("usage: Brask.SaveCrash PATH FIRST_GENERATION SEED");
    return 2;
}
var path = args[0];
Console.Out.WriteLine("started");
Console.Out.Flush();
for (; ; generation++)
{
    SaveFile.WriteAllBytes(path, SaveContent.Make(generation, seed));
    Console.Out.WriteLine("saved " + generation);
    Console.Out.Flush();
}
