using System.Text;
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
/// </summary>
public sealed class UnsentCommands
{
    public const string FileName = "unsent_commands.json";

    private readonly IDataFolder _folder;
    private readonly IJSON _json;

    public UnsentCommands(IDataFolder folder, IJSON json)
    {
        _folder = folder;
        _json = json;
    }

    /// <summary>The kept commands, oldest first; none when the file is missing.</summary>
    public IReadOnlyList<UnsentCommand> Read() => Kept().Select(Parse).ToList();

    /// <summary>Keeps one more command of a player, in message order among that player's kept ones.</summary>
    public void Add(string playerId, string command, int messageId, ClientTimeMessageParameters parameters, string? sessionId = null)
    {
        var kept = Kept();
        var at = kept.FindLastIndex(c => c.playerId != playerId || c.messageId < messageId) + 1;
        kept.Insert(at, new Stored
        {
            playerId = playerId,
            command = command,
            messageId = messageId,
            sessionId = sessionId,
            type = parameters.GetType().FullName!,
            parameters = _json.Encode(parameters, parameters.GetType()),
        });
        Write(kept);
    }

    /// <summary>Lets a kept command go, once the server has answered it.</summary>
    public void Remove(UnsentCommand command)
    {
        var kept = Kept();
        var at = kept.FindIndex(c => c.playerId == command.playerId && c.messageId == command.messageId && c.sessionId == command.sessionId && c.command == command.command);
        if (at < 0) return;
        kept.RemoveAt(at);
        if (kept.Count == 0) _folder.Delete(FileName);
        else Write(kept);
    }

    private List<Stored> Kept() =>
        _folder.Exists(FileName) ? _json.Decode<List<Stored>>(Encoding.UTF8.GetString(_folder.ReadAllBytes(FileName))) ?? new List<Stored>() : new List<Stored>();

    // The parameters' record is named in the file: only a parameter record of the protocol is read back.
    private UnsentCommand Parse(Stored stored)
    {
        var type = typeof(ClientTimeMessageParameters).Assembly.GetType(stored.type ?? "");
        if (type is null || !typeof(ClientTimeMessageParameters).IsAssignableFrom(type))
            throw new InvalidDataException("The unsent command " + stored.command + " in " + FileName + " names no parameter record: \"" + stored.type + "\"");
        return new UnsentCommand
        {
            playerId = stored.playerId ?? "",
            command = stored.command ?? "",
            messageId = stored.messageId,
            sessionId = stored.sessionId,
            parameters = (ClientTimeMessageParameters)(_json.Decode(type, stored.parameters ?? "{}") ?? throw new InvalidDataException("The unsent command " + stored.command + " has no parameters")),
        };
    }

    private void Write(List<Stored> kept) => _folder.WriteAllBytes(FileName, Encoding.UTF8.GetBytes(_json.Encode(kept)));

    /// <summary>One line of the file: the player, the command, its message id and session, and its parameters' record with the record's type.</summary>
    private sealed class Stored
    {
        public string? playerId;
        public string? command;
        public int messageId;
        public string? sessionId;
        public string? type;
        public string? parameters;
    }
}
