/*
 * Gives the content folder tests a temporary folder, sample texts and an engine world, and removes
 * them on Dispose. WriteTexts makes the input for the writer, ABValues reads back the settings
 * that the writer made, and Run drives asynchronous game code by stepping the world until the task
 * ends.
 */
using System.Xml;
using Platform.Engine;

namespace Brask.Tools.Tests.ContentFolder;

/// <summary>Small texts in the localization format, a world the test steps, and the A/B values of a content folder.</summary>
public sealed class Fixture : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("brask-contentfolder-").FullName;
    public readonly World World = new();

    public string Texts => Path.Combine(Dir, "texts");

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(Dir, true);
    }

    /// <summary>
    /// Overwrites the three files in the given folder, or in Texts when none is given. The greeting
    /// goes into the JSON unescaped, so it must hold no quote or backslash. Only en.json depends on
    /// it. The comment and the trailing comma in the locale map mean that its readers must accept
    /// both.
    /// </summary>
    public void WriteTexts(string hello, string? folder = null)
    {
        folder ??= Texts;
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "LocaleMap.json"), """
            // The map of the fixture texts.
            { "localeMap": [
                { "locale": { "_language": "en", "_script": "", "_region": "*" }, "file": "en" },
                { "locale": { "_language": "fr", "_script": "", "_region": "*" }, "file": "fr" },
            ] }
            """);
        File.WriteAllText(Path.Combine(folder, "en.json"), $$"""
            { "localizationData": { "entries": [
                { "_id": "LID_HELLO", "_context": "", "_value": "{{hello}}" },
                { "_id": "LID_LEVEL", "_context": "hud", "_value": "Level {0}" }
            ] } }
            """);
        File.WriteAllText(Path.Combine(folder, "fr.json"), """
            { "localizationData": { "entries": [ { "_id": "LID_HELLO", "_value": "Bonjour" } ] } }
            """);
    }

    public static Dictionary<string, string> ABValues(string folder)
    {
        var document = new XmlDocument { XmlResolver = null };
        document.Load(Path.Combine(folder, "ABTesting.xml"));
        var values = new Dictionary<string, string>();
        // Reads the entries under the first Variant of each parent in document order. A key that
        // occurs twice makes Add throw.
        foreach (XmlElement entry in document.SelectNodes("//Variant[1]/Data/*")!) values.Add(entry.GetAttribute("Key"), entry.GetAttribute("Value"));
        return values;
    }

    /// <summary>
    /// Blocks the calling thread while it steps the world, so work that waits for a frame can go
    /// on. The short sleep leaves time for file work on other threads, and after 20 seconds the
    /// test fails instead of hanging.
    /// </summary>
    public void Run(Func<Task> body)
    {
        var task = Brask.Testing.MainThreadCalls.Call(World, body);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!task.IsCompleted && DateTime.UtcNow < until)
        {
            World.Step(1 / 60.0);
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the work did not end in time");
        World.Step(1 / 60.0);
        // Rethrows the task's own exception, where Wait or Result would wrap it in an
        // AggregateException. The tests that expect an exact exception type rely on this.
        task.GetAwaiter().GetResult();
    }
}

/// <summary>The engine's current world is process-wide: these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
