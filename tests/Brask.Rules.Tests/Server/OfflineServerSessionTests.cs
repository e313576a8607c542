/*
 * Covers the life of a session: first start, restart, damaged or unreadable saves, and the calls
 * around matchmaking, notifications and chat. A restart is played by starting another server on
 * the same fixture, whose folder and preferences carry over. Tests plant bytes in the folder
 * before such a start and then look at the state, the copy set aside, the reported errors and the
 * log. The main distinction is between a save that reads but is damaged, which is set aside and
 * replaced, and one that cannot be read, which stops the start and stays untouched.
 */
using System.Text;
using Brask.Demk.Meta.Protocol;
using Brask.Rules.Json;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;

namespace Brask.Rules.Tests.Server;

public class OfflineServerSessionTests
{
    /// <summary>
    /// One fixture serves all servers of a test; its folder, preferences, clock and list of
    /// reported errors outlive each of them.
    /// </summary>
    private readonly ServerFixture _fixture = new();

    [Fact]
    public async Task First_start_makes_saves_and_answers_a_new_state()
    {
        var server = await _fixture.Started();
        // This server belongs to a fixture of its own, so the call adds nothing to the folder or
        // the reports checked below.
        var answer = await new ServerFixture().NewServer().ABTestingResolve();
        Assert.Equal("internal", answer["referenceId"]);

        // The first start looks for a save, finds none and reports that once; the missing file
        // does not stop it.
        Assert.IsType<FileNotFoundException>(Assert.Single(_fixture.crashlytics.reported));
        // Exactly one file with the prefix also means that no copy was set aside, since such a
        // copy keeps the save's name at its front.
        Assert.Equal(new[] { _fixture.SaveName }, _fixture.folder.List().Where(n => n.StartsWith("offlineGameState_")));
        Assert.Matches("^offlineGameState_v10_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", _fixture.SaveName);
        var saved = RulesJson.CreateRoot().Decode<GameState>(_fixture.SaveText)!;
        Assert.Equal("1.2.3", saved.version);
        Assert.Equal(TestData.Instant, saved.lastRequestTime);
        // The player id has to be stored, because the next start builds the save's file name from
        // it.
        Assert.Equal(server.playerId, _fixture.preferences.GetString(OfflineSaveStorage.PlayerIDKey));
    }

    [Fact]
    public async Task The_answer_is_a_copy()
    {
        var server = _fixture.NewServer();
        var answer = await server.StartSession();
        // Changing the answer must not reach the server, or a client could alter the state without
        // a command.
        answer.data!.player.nickName = "Hacked";
        Assert.Equal("Player", server.gameState!.player.nickName);
        Assert.Equal(string.Empty, server.quolmBuildTag);
    }

    [Fact]
    public async Task A_second_start_loads_the_save_and_does_not_write_during_start()
    {
        await _fixture.Started();
        var before = _fixture.SaveText;
        _fixture.clock.now = TestData.Instant.AddHours(1);
        var server = await _fixture.Started();
        // The new session time is in memory only; the unchanged file below shows that it waits for
        // a later saving command.
        Assert.Equal(TestData.Instant.AddHours(1), server.gameState!.lastSessionStartTime);
        Assert.Equal(before, _fixture.SaveText);
        Assert.Single(_fixture.crashlytics.reported); // only the first start had no save
    }

    /// <summary>
    /// The first and third texts already fail in the migration. The second has a proper version and
    /// passes it, then fails while decoding because of a field that the state does not know.
    /// </summary>
    public static TheoryData<string, string> UnusableSaves => new()
    {
        { "not json at all", "Read or migration failed" },
        { "{\"version\":\"1.2.3\",\"surprise\":1}", "Offline save deserialization failed" },
        { "{\"version\":null,\"player\":null}", "Read or migration failed" },
    };

    [Theory]
    [MemberData(nameof(UnusableSaves))]
    public async Task An_unusable_save_is_moved_aside_before_a_new_state_is_written(string content, string reason)
    {
        var id = Guid.NewGuid().ToString("D");
        // The id is planted before the first start, so the server looks for a save under a name
        // that the test already knows.
        _fixture.preferences.SetString(OfflineSaveStorage.PlayerIDKey, id);
        var name = OfflineSaveStorage.GameStateIDKey + "_" + id;
        _fixture.folder.WriteAllBytes(name, Encoding.UTF8.GetBytes(content));

        var server = await _fixture.Started();

        var aside = Assert.Single(_fixture.folder.List(), n => n.StartsWith(name + ".corrupt-"));
        // The suffix is a time to the millisecond, so the full name can be predicted only because
        // the fixture's clock stands still.
        Assert.Equal("offlineGameState_v10_" + id + ".corrupt-20240305T102030456Z", aside);
        // The copy keeps the damaged content exactly, so nothing the player had is lost by
        // replacing the save.
        Assert.Equal(content, Encoding.UTF8.GetString(_fixture.folder.ReadAllBytes(aside)));
        Assert.Equal(reason, Assert.Single(_fixture.crashlytics.reported).Message);
        Assert.Contains(_fixture.log.lines, l => l.StartsWith("error: The on-device save cannot be used"));
        Assert.Equal("1.2.3", RulesJson.CreateRoot().Decode<GameState>(_fixture.SaveText)!.version);
        Assert.Equal("Player", server.gameState!.player.nickName);
        // The server tells where the copy lies, for the player; the next start reads the new save and tells nothing.
        Assert.Equal(aside, server.setAsideSave);
        // A further start on the same folder finds the new save in good order.
        Assert.Null((await _fixture.Started()).setAsideSave);
    }

    // A save cut short or with its tail zeroed (a crash of the disk or the device) is damaged, not a smaller
    // game: it is set aside with the rest, never read as a state with less progress.
    [Theory]
    [InlineData("cut after a comma")]
    [InlineData("cut after an opening brace")]
    [InlineData("cut inside a text")]
    [InlineData("tail zero-filled")]
    public async Task A_save_cut_short_is_set_aside_not_read_as_less_progress(string damage)
    {
        await _fixture.Started();
        var text = _fixture.SaveText;
        // The cuts are looked for from the middle on, so the damaged text still holds a good part
        // of a real save. A comma and an opening brace must exist there: IndexOf would otherwise
        // give -1 and the cut would leave an empty text.
        var half = text.Length / 2;
        var damaged = damage switch
        {
            "cut after a comma" => text[..(text.IndexOf(',', half) + 1)],
            "cut after an opening brace" => text[..(text.IndexOf('{', half) + 1)],
            "cut inside a text" => text[..(System.Text.RegularExpressions.Regex.Match(text[half..], "\":\"[A-Za-z]").Index + half + 4)],
            _ => text[..half] + new string('\0', text.Length - half),
        };
        // The damaged text takes the place of the good save under the same name, so the next start
        // meets it as its own.
        _fixture.folder.WriteAllBytes(_fixture.SaveName, Encoding.UTF8.GetBytes(damaged));

        var server = await _fixture.Started();

        var aside = Assert.Single(_fixture.folder.List(), n => n.StartsWith(_fixture.SaveName + ".corrupt-"));
        Assert.Equal(damaged, Encoding.UTF8.GetString(_fixture.folder.ReadAllBytes(aside)));
        Assert.Equal(aside, server.setAsideSave);
    }

    // A player's own text that reads "null" is that text, not an absent one, over a restart.
    [Fact]
    public async Task A_nickname_of_null_comes_back_as_that_text()
    {
        await _fixture.Started();
        var text = _fixture.SaveText;
        // Replace does nothing when the text is not found, so this check keeps the test from
        // passing on an unedited file.
        Assert.Contains("\"nickName\":\"Player\"", text);
        _fixture.folder.WriteAllBytes(_fixture.SaveName, Encoding.UTF8.GetBytes(text.Replace("\"nickName\":\"Player\"", "\"nickName\":\"null\"")));

        var server = await _fixture.Started();

        Assert.Null(server.setAsideSave);
        Assert.Equal("null", server.gameState!.player.nickName);
    }

    /// <summary>
    /// A null failure marks the case without a planted exception, where the test makes the file one
    /// byte longer than allowed instead.
    /// </summary>
    public static TheoryData<string, Exception?, string> ReadFailures => new()
    {
        { "an I/O error", new IOException("Input/output error"), "Input/output error" },
        { "access denied", new UnauthorizedAccessException("Access to the path is denied."), "Access to the path is denied." },
        { "over the size bound", null, "more than the 67108864 allowed" },
    };

    // The disk or the permissions failed the read, not the save: the start fails with the save's name and the
    // reason, nothing is moved or written, and once the file reads again the player's own game comes back.
    [Theory]
    [MemberData(nameof(ReadFailures))]
    public async Task A_save_that_cannot_be_read_fails_the_start_and_is_left_as_it_is(string why, Exception? failure, string reported)
    {
        var first = await _fixture.Started();
        await first.ChangeNickname("Kept");
        var name = _fixture.SaveName;
        // The good bytes are kept, since the case over the size bound overwrites them and has to
        // put them back at the end.
        var kept = _fixture.folder.Stored(name);
        if (failure is null) _fixture.folder.WriteAllBytes(name, new byte[OfflineSaveStorage.MaxSaveLength + 1]);
        else _fixture.folder.readFailures[name] = failure;
        // Taken after the failure is set up, so it holds what the start must leave alone: the good
        // save in two cases, the oversized one in the third. Stored is used because it must answer
        // while reads of this name fail.
        var stored = _fixture.folder.Stored(name);
        var writes = _fixture.folder.writes;
        // The very first start reported its missing save; clearing the list leaves only what the
        // failing start reports.
        _fixture.crashlytics.reported.Clear();

        // The steps of a start are called one by one, so that the exception can be pinned to
        // StartSession.
        var server = _fixture.NewServer();
        await server.ABTestingResolve();
        var e = await Assert.ThrowsAsync<OfflineSaveUnreadableException>(() => server.StartSession());

        Assert.Equal(name, e.path);
        Assert.Contains(reported, e.reason);
        Assert.Equal($"The save {name} could not be read: {e.reason}", e.Message);
        Assert.Contains(reported, Assert.Single(_fixture.crashlytics.reported).Message);
        Assert.Contains(_fixture.log.lines, l => l.StartsWith("error: The on-device save cannot be read; it is left as it is"));
        Assert.DoesNotContain(_fixture.folder.List(), n => n.Contains(".corrupt-"));
        // Compared as spans because the array is over 64 MB in one case; the text of why names the
        // failing case.
        Assert.True(stored.AsSpan().SequenceEqual(_fixture.folder.Stored(name)), why);
        Assert.Equal(writes, _fixture.folder.writes);
        // No new game is begun in memory either, so no later command could save one over the
        // player's file.
        Assert.Null(server.gameState);

        // The retry of a start that reads the file again finds the player's game.
        _fixture.folder.readFailures.Clear();
        if (failure is null) _fixture.folder.WriteAllBytes(name, kept);
        var again = await _fixture.Started();
        Assert.Equal("Kept", again.gameState!.player.nickName);
        Assert.Null(again.setAsideSave);
    }

    // A damaged save on a folder that takes nothing: the start fails naming the save, which stays where it is.
    [Fact]
    public async Task A_damaged_save_that_cannot_be_moved_aside_fails_the_start_and_stays()
    {
        await _fixture.Started();
        var name = _fixture.SaveName;
        _fixture.folder.WriteAllBytes(name, Encoding.UTF8.GetBytes("not json at all"));
        // Setting a save aside needs the folder to accept changes, so this makes the rescue itself
        // fail.
        _fixture.folder.failWrites = true;

        var server = _fixture.NewServer();
        await server.ABTestingResolve();
        // The content was readable, so the error is the one for writing, not the one for reading.
        var e = await Assert.ThrowsAsync<OfflineSaveUnwritableException>(() => server.StartSession());
        Assert.Equal($"The save {name} cannot be written: disk full", e.Message);
        Assert.Equal("not json at all", Encoding.UTF8.GetString(_fixture.folder.Stored(name)));
        Assert.DoesNotContain(_fixture.folder.List(), n => n.Contains(".corrupt-"));
    }

    [Fact]
    public async Task A_save_without_version_is_replaced_but_kept()
    {
        await _fixture.Started();
        var text = _fixture.SaveText.Replace("\"version\":\"1.2.3\"", "\"version\":null");
        _fixture.folder.WriteAllBytes(_fixture.SaveName, Encoding.UTF8.GetBytes(text));
        // Drops the report of the first start, so that Single below sees only the second one.
        _fixture.crashlytics.reported.Clear();
        var server = await _fixture.Started();
        // The migration already refuses a save whose version is not a text.
        Assert.Equal("Read or migration failed", Assert.Single(_fixture.crashlytics.reported).Message);
        var aside = Assert.Single(_fixture.folder.List(), n => n.Contains(".corrupt-"));
        // The whole game is in the copy, although only its version was unusable.
        Assert.Equal(text, Encoding.UTF8.GetString(_fixture.folder.ReadAllBytes(aside)));
        Assert.Equal("1.2.3", server.gameState!.version);
    }

    [Fact]
    public async Task Commands_before_the_session_fail_with_no_text_of_their_own()
    {
        var server = _fixture.NewServer();
        // The expected text is taken from the runtime itself, so the test does not depend on its
        // wording or language.
        var unset = new InvalidOperationException().Message;
        // One command that saves and one that does not are tried, so the session check must come
        // before either path.
        Assert.Equal(unset, (await Assert.ThrowsAsync<InvalidOperationException>(() => server.ChangeNickname("Someone"))).Message);
        Assert.Equal(unset, (await Assert.ThrowsAsync<InvalidOperationException>(() => server.CheckIdNotifications())).Message);
    }

    [Fact]
    public async Task Matchmaking_codes_and_modes()
    {
        var server = await _fixture.Started();
        var found = await server.FindMatch("any");
        Assert.Equal(Brask.Rules.Match.MatchmakingFlowMode.PvP, found.matchContext!.mode); // never written yet

        var random = await server.StartMatchmaking(false, 0, null, null);
        // Without a code of the player's own, the server draws one of five digits and builds the
        // session id from it.
        Assert.InRange(random.code, 10000, 99999);
        Assert.Equal("offlineSession_" + random.code, random.matchmakingSessionId);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, _fixture.preferences.GetInt(OfflineServerProtocol.MATCHMAKING_SESSION_TYPE_KEY, -1));

        var byCode = await server.StartMatchmaking(true, 42, null, null);
        // A given code is used as it is, even outside the five-digit range.
        Assert.Equal((42, "offlineSession_42"), (byCode.code, byCode.matchmakingSessionId));
        Assert.Equal(1, _fixture.preferences.GetInt(OfflineServerProtocol.MATCHMAKING_SESSION_TYPE_KEY));

        found = await server.FindMatch("offlineSession_42");
        Assert.Equal(Portable.Datapackets.MatchmakingResult.Found, found.result);
        // The stored session type is now 1, and FindMatch answers with the code mode instead of
        // the earlier PvP.
        Assert.Equal(Brask.Rules.Match.MatchmakingFlowMode.Code, found.matchContext!.mode);
        Assert.Equal("gameId=0000-GAME-ON-LOCAL-SERVER host=127.0.0.1 port=9050", found.matchContext.endpointInfo!.trevvEndPoint!.ToString());
    }

    [Fact]
    public async Task Notifications_and_chat()
    {
        var server = await _fixture.Started();
        var completed = false;
        // The stream ends during Subscribe itself, so the flag is already set when the body of the
        // using runs.
        using (server.ObserveServerNotification<string>().Subscribe(new Observer<string>(onCompleted: () => completed = true))) Assert.True(completed);

        var heard = new List<Portable.Datapackets.ChatRoomMessage>();
        server.ObserveRoomMessages("room").Subscribe(new Observer<Portable.Datapackets.ChatRoomMessage>(heard.Add));
        server.SendMessage("room", new Portable.Datapackets.NotificationChatMessageBody());
        server.JoinRoom("room");
        // Subscribing, sending and joining give two messages in all, and both are one and the same
        // object rather than copies.
        Assert.Equal(2, heard.Count);
        Assert.Same(heard[0], heard[1]);
        Assert.Equal("Player", heard[0].fromPlayerInfo.nickname);
        // JoinRoom has no lasting effect: the room does not count as joined afterwards.
        Assert.False(server.IsJoined("room"));
    }

    /// <summary>
    /// Turns two optional callbacks into an observer. An error is thrown on, so a stream that fails
    /// unexpectedly breaks the test instead of passing in silence.
    /// </summary>
    private sealed class Observer<T> : IObserver<T>
    {
        private readonly Action<T>? _next;
        private readonly Action? _completed;

        public Observer(Action<T>? onNext = null, Action? onCompleted = null)
        {
            _next = onNext;
            _completed = onCompleted;
        }

        public void OnCompleted() => _completed?.Invoke();
        public void OnError(Exception error) => throw error;
        public void OnNext(T value) => _next?.Invoke(value);
    }
}
