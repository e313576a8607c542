using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using _Portable.Handlers;
using Brask.Demk.Meta.Protocol;
using Brask.Reference.Json;
using Portable.Datapackets;

namespace Brask.Game.Meta.Transport;

/// <summary>One command the game server never answered, as it is posted again: its name and its parameters.</summary>
public sealed class UnsentCommand
{
    /// <summary>The player whose session made it: another login on the device does not post it.</summary>
    public string playerId = "";

    public string command = "";

    /// <summary>The running id of its message in the session that made it: commands keep that order.</summary>
    public int messageId;

    /// <summary>The session the command was sent under (its token's "sid"); none when the token named none.</summary>
    public string? sessionId;

    /// <summary>
    /// The message a repost names as the one it sends again ("session:message id"), so a server that applied the first
    /// post answers that instead of applying it twice; none when the session is not known.
    /// </summary>
    public string? resentOf => sessionId is null ? null : sessionId + ":" + messageId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public ClientTimeMessageParameters parameters = null!;
}

/// <summary>
/// The commands of a session that lost the game server, kept in the data folder in the order they were made, until
/// the next session has posted them. The client's rules had already applied each one (a won run among them), so
/// dropping them with the session lost what the player had gained.
/// The file holds one command a line. A line that cannot be read is set aside, with a warning, into
/// <see cref="UnreadableFileName"/>: every online start reads the file, so one such line failing the whole read kept
/// the player from playing online at all.
/// </summary>
public sealed class UnsentCommands
{
    public const string FileName = "unsent_commands.json";

    /// <summary>Where the lines that could not be read go, each added behind the earlier ones.</summary>
    public const string UnreadableFileName = "unsent_commands_unreadable.json";

    private readonly IDataFolder _folder;
    private readonly IJSON _json;

    public UnsentCommands(IDataFolder folder, IJSON json)
    {
        _folder = folder;
        _json = json;
    }

    /// <summary>The kept commands, oldest first; none when the file is missing.</summary>
    public IReadOnlyList<UnsentCommand> Read() => Kept().Select(k => k.command).ToList();

    /// <summary>Keeps one more command of a player, in message order among that player's kept ones.</summary>
    public void Add(string playerId, string command, int messageId, ClientTimeMessageParameters parameters, string? sessionId = null)
    {
        var kept = Kept().Select(k => k.stored).ToList();
        var at = kept.FindLastIndex(c => c.playerId != playerId || c.messageId < messageId) + 1;
        kept.Insert(at, new Stored
        {
            playerId = playerId,
            command = command,
            messageId = messageId,
            sessionId = sessionId,
            parameters = _json.Encode(parameters, parameters.GetType()),
        });
        Write(kept);
    }

    /// <summary>Lets a kept command go, once the server has answered it.</summary>
    public void Remove(UnsentCommand command)
    {
        var kept = Kept().Select(k => k.stored).ToList();
        var at = kept.FindIndex(c => c.playerId == command.playerId && c.messageId == command.messageId && c.sessionId == command.sessionId && c.command == command.command);
        if (at < 0) return;
        kept.RemoveAt(at);
        if (kept.Count == 0) _folder.Delete(FileName);
        else Write(kept);
    }

    /// <summary>The parameter record a command travels with, by its name; none for a command that is never kept.</summary>
    public static Type? ParametersOf(string command) =>
        OnDeviceCommandWire.SentOnline.Contains(command) ? typeof(OnDeviceCommandParameters) : Online.GetValueOrDefault(command);

    // The online catalogue's commands that are sent without waiting for an answer: the ones a lost server keeps.
    private static readonly Dictionary<string, Type> Online = new(StringComparer.Ordinal)
    {
        [ServerCommands.consumeInAppNotification] = typeof(ConsumeInAppNotificationParameters),
        [ServerCommands.finishGameplayTutorialStep] = typeof(FinishGameplayTutorialStepParameters),
        [ServerCommands.finishMetaTutorialStep] = typeof(FinishMetaTutorialStepParameters),
        [ServerCommands.exchange] = typeof(ExchangeParameters),
        [ServerCommands.buyOneTimeOffer] = typeof(BuyOneTimeOffer),
        [ServerCommands.increaseOfferDialogClosedCount] = typeof(IncreaseOfferDialogClosedCountParameters),
        [ServerCommands.doubleLastMatchRewardsCva] = typeof(DoubleLastMatchRewardsCvaParameters),
        [ServerCommands.questsUpdate] = typeof(QuestsUpdate),
        [ServerCommands.questsClaim] = typeof(QuestsClaim),
        [ServerCommands.questsAutoclaimAllAndUpdate] = typeof(QuestsAutoclaimAllAndUpdate),
        [ServerCommands.cheatAddItems] = typeof(CheatAddItemsParameters),
        [ServerCommands.cheatTrustDeviceTime] = typeof(CheatTrustDeviceTimeParameters),
        [ServerCommands.cheatSetTrustDeviceTimeOffset] = typeof(CheatSetTrustDeviceTimeOffsetParameters),
        [ServerCommands.cheatSetPlayerMatchmakingScore] = typeof(CheatSetPlayerMatchmakingScoreParameters),
        [ServerCommands.cheatSetTotalWinCount] = typeof(CheatSetPlayerTotalWinCountParameters),
        [ServerCommands.cheatSetPlayerRegion] = typeof(CheatSetPlayerRegionParameters),
        [ServerCommands.cheatIap] = typeof(CheatIap),
        [ServerCommands.cheatDeleteSave] = typeof(CheatDeleteSaveParameters),
        [ServerCommands.cheatQuestsFeatureUnlock] = typeof(CheatQuestsFeatureUnlockParameters),
        [ServerCommands.cheatQuestsResetAll] = typeof(CheatQuestsResetAllParameters),
        [ServerCommands.cheatQuestsCompleteAll] = typeof(CheatQuestsCompleteAllParameters),
        [ServerCommands.cheatQuestsReset] = typeof(CheatQuestsResetParameters),
        [ServerCommands.cheatQuestsAddProgress] = typeof(CheatQuestsAddProgressParameters),
        [ServerCommands.cheatQuestsSetCompleted] = typeof(CheatQuestsSetCompletedParameters),
        [ServerCommands.cheatQuestsSetStarted] = typeof(CheatQuestsSetStartedParameters),
        [ServerCommands.cheatExceptionOnServer] = typeof(CheatExceptionOnServer),
        [ServerCommands.cheatChallengeChangeWinCount] = typeof(CheatChallengeChangeWinCountParameters),
        [ServerCommands.cheatChallengeChangeLoseCount] = typeof(CheatChallengeChangeLoseCountParameters),
        [ServerCommands.cheatSkipMetaTutorialStep] = typeof(CheatSkipMetaTutorialStepParameters),
        [ServerCommands.cheatSkipGameplayTutorialStep] = typeof(CheatSkipGameplayTutorialStepParameters),
        [ServerCommands.cheatSkipMissionModeTutorialSteps] = typeof(CheatSkipMissionModeTutorialStepsParameters),
        [ServerCommands.cheatSkipMmrTutorialSteps] = typeof(CheatSkipMmrTutorialStepsParameters),
        [ServerCommands.cheatSkipMetaTutorialSteps] = typeof(CheatSkipMetaTutorialStepsParameters),
        [ServerCommands.cheatSkipAllTutorials] = typeof(CheatSkipAllTutorialsParameters),
    };

    /// <summary>The kept lines that read whole, each with its command; the others are set aside first.</summary>
    private List<(Stored stored, UnsentCommand command)> Kept()
    {
        var kept = new List<(Stored, UnsentCommand)>();
        if (!_folder.Exists(FileName)) return kept;
        var unreadable = new List<string>();
        foreach (var (line, read) in Entries(Encoding.UTF8.GetString(_folder.ReadAllBytes(FileName))))
        {
            try
            {
                var stored = read() ?? throw new InvalidDataException("the line holds null");
                kept.Add((stored, Parse(stored)));
            }
            catch (Exception e)
            {
                Platform.Engine.EngineLog.Warning("Unsent command set aside into " + UnreadableFileName + ", it cannot be read (" + e.Message + "): " + line);
                unreadable.Add(line.ReplaceLineEndings(" "));
            }
        }
        if (unreadable.Count > 0)
        {
            var aside = _folder.Exists(UnreadableFileName) ? Encoding.UTF8.GetString(_folder.ReadAllBytes(UnreadableFileName)) : "";
            _folder.WriteAllBytes(UnreadableFileName, Encoding.UTF8.GetBytes(aside + string.Concat(unreadable.Select(l => l + "\n"))));
            if (kept.Count == 0) _folder.Delete(FileName);
            else Write(kept.Select(k => k.Item1).ToList());
        }
        return kept;
    }

    /// <summary>
    /// The entries of the file, each with its text; a file of an earlier game holds them as one array in the
    /// protocol's codec, which is read whole or set aside whole.
    /// </summary>
    private IEnumerable<(string text, Func<Stored?> read)> Entries(string text)
    {
        if (!text.AsSpan().TrimStart().StartsWith("["))
            return text.Split('\n').Where(l => !string.IsNullOrWhiteSpace(l)).Select(l => (l, (Func<Stored?>)(() => JsonSerializer.Deserialize<Stored>(l, LineOptions))));
        try
        {
            return (_json.Decode<List<Stored>>(text) ?? new List<Stored>()).Select(s => (_json.Encode(s), (Func<Stored?>)(() => s))).ToList();
        }
        catch (Exception e)
        {
            return new[] { (text, (Func<Stored?>)(() => throw new InvalidDataException(e.Message, e))) };
        }
    }

    // A line in the standard form, whose strings escape line breaks: the protocol's codec writes them raw, and a
    // parameter text with one would split its entry in two.
    private static readonly JsonSerializerOptions LineOptions = new() { IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    // The parameters' record follows from the command's name; an earlier game named the record's type instead.
    private UnsentCommand Parse(Stored stored)
    {
        var type = ParametersOf(stored.command ?? "") ?? typeof(ClientTimeMessageParameters).Assembly.GetType(stored.type ?? "");
        if (type is null || !typeof(ClientTimeMessageParameters).IsAssignableFrom(type))
            throw new InvalidDataException("The unsent command \"" + stored.command + "\" is not one that is kept");
        return new UnsentCommand
        {
            playerId = stored.playerId ?? "",
            command = stored.command ?? "",
            messageId = stored.messageId,
            sessionId = stored.sessionId,
            parameters = (ClientTimeMessageParameters)(_json.Decode(type, stored.parameters ?? "{}") ?? throw new InvalidDataException("The unsent command " + stored.command + " has no parameters")),
        };
    }

    private void Write(List<Stored> kept)
    {
        var text = new StringBuilder();
        foreach (var stored in kept)
        {
            stored.type = null;
            text.Append(JsonSerializer.Serialize(stored, LineOptions)).Append('\n');
        }
        _folder.WriteAllBytes(FileName, Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>One line of the file: the player, the command, its message id and session, and its parameters' record.</summary>
    private sealed class Stored
    {
        public string? playerId;
        public string? command;
        public int messageId;
        public string? sessionId;
        public string? parameters;

        /// <summary>The parameters' record type, which an earlier game wrote in place of reading it from the command.</summary>
        public string? type;
    }
}
