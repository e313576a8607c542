using System.Reflection;
using Brask.Tools;

// Every ITool class of this program is a tool, found here by reflection: a new tool needs no entry in this file.
var tools = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(ITool).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
    .Select(t => (ITool)Activator.CreateInstance(t)!)
    .OrderBy(t => t.Name, StringComparer.Ordinal)
    .ToList();

var tool = args.Length > 0 ? tools.FirstOrDefault(t => t.Name == args[0]) : null;
if (tool is null)
{
    var asksForHelp = args.Length > 0 && args[0] is "--help" or "-h" or "-?";
    var writer = asksForHelp ? Console.Out : Console.Error;
    if (args.Length > 0 && !asksForHelp) writer.WriteLine($"Unrecognized command or argument '{args[0]}'.");
    writer.WriteLine("usage: dotnet run --project tools -- TOOL [OPTIONS]; TOOL --help gives a tool's options");
    foreach (var t in tools) writer.WriteLine($"  {t.Name,-16} {t.Usage}");
    return asksForHelp ? 0 : args.Length == 0 ? 1 : 2;
}
return tool.Run(args[1..], Console.Out, Console.Error);
