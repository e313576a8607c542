using System.Reflection;
using Brask.Tools;

var tools = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(ITool).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
    .Select(t => (ITool)Activator.CreateInstance(t)!)
    .OrderBy(t => t.Name, StringComparer.Ordinal)
    .ToList();

var tool = args.Length > 0 ? tools.FirstOrDefault(t => t.Name == args[0]) : null;
if (tool is null)
{
    Console.Error.WriteLine("usage: dotnet run --project tools -- COMMAND [ARGS]");
    foreach (var t in tools) Console.Error.WriteLine($"  {t.Name,-16} {t.Usage}");
    return args.Length == 0 ? 1 : 2;
}
return tool.Run(args[1..], Console.Out, Console.Error);
