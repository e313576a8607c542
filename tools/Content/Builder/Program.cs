using Brask.Tools.Content;

// The game's build runs this with a fixed argument list; people use "dotnet run --project tools -- content".
if (args.Length == 3 && args[0] == "build") return ContentCommands.Build(args[1], args[2], Console.Out, Console.Error);
if (args.Length == 3 && args[0] == "sounds")
{
    Brask.Tools.Sounds.WavSynthesizer.WriteAll(args[1], args[2]);
    return 0;
}
if (args.Length == 3 && args[0] == "sprites")
{
    Brask.Tools.Sprites.SpriteSynthesizer.WriteAll(args[1], args[2]);
    return 0;
}
if (args.Length == 2 && args[0] == "check") return ContentCommands.Check(args[1], Console.Out, Console.Error);
Console.Error.WriteLine("usage: Brask.Content build CONTENT_DIR OUTPUT_FILE | check CONTENT_DIR | sounds RECIPES OUTPUT_DIR | sprites RECIPES OUTPUT_DIR");
return 2;
