using System.Runtime.CompilerServices;
using System.Text;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Battle.Bots;

/// <summary>
/// Development aid: logs a bot's mind description (its executor stack) each time it changes, one line per change, so
/// a scripted run can be read back as the sequence of states each bot went through.
/// </summary>
public static class MindDescriptionLog
{
    /// <summary>Switched on by the debug launcher's runs; off in play.</summary>
    public static bool Enabled { get; set; }

    public const string Prefix = "mind: ";

    static readonly ConditionalWeakTable<IMind, StrongBox<string>> Last = new();

    /// <summary>The description on one line: the executors bottom to top, joined by " | ".</summary>
    public static string OneLine(IMind mind)
    {
        var text = mind.GetDbgStr();
        var builder = new StringBuilder();
        foreach (var part in text.Split('\n'))
        {
            var item = part.Trim();
            if (item.StartsWith("- ", StringComparison.Ordinal)) item = item[2..];
            if (item.Length == 0 || item == ":") continue;
            if (builder.Length > 0) builder.Append(" | ");
            builder.Append(item);
        }
        return builder.ToString();
    }

    /// <summary>Logs the bot's description when it differs from the last one logged for its mind.</summary>
    public static void Note(GameEntity bot, IMind mind)
    {
        if (!Enabled) return;
        var line = OneLine(mind);
        var last = Last.GetOrCreateValue(mind);
        if (last.Value == line) return;
        last.Value = line;
        var id = bot.hasBot ? bot.bot.config.botPrototypeId.id : null;
        EngineLog.Info($"{Prefix}{id ?? "bot"} #{bot.character.id}: {line}");
    }
}
