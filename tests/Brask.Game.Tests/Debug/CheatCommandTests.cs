/*
 * Checks the debug commands from their builder to the view models that edit and run them. A
 * command is configured with a name, a path and typed parameters, and BuildCommand completes it
 * with a callback. A parameter view model converts text through CheatTypeConverter and keeps its
 * last valid text in MemoryCheatPrefs under path, command and parameter name, such as
 * "Meta.AddCoins.amount". The command view model passes the parameters' values to the command.
 * Callbacks append to local lists, so the tests can see what ran and in which order.
 */
using Brask.Game.Debug.CheatTree;
using Ostra.DI;
using Brask.Reference;
using Platform.Engine;
using R3;

namespace Brask.Game.Tests.Debug;

[Collection(EngineCollection.Name)]
public sealed class CheatCommandTests
{
    private static readonly ICheatBuilder Builder = new CheatBuilder();

    [Fact]
    public void The_builder_declares_typed_parameters_and_the_command_checks_its_arguments()
    {
        var options = new List<int> { 1, 5 };
        var ran = new List<string>();
        // The info text set before the parameters is dropped: the one set after them, which takes
        // both values, gives "+7 y" below.
        var configured = Builder.Configure("AddCoins", "Meta.Currency").WithUserInfo(() => "lost")
            .AddParam("amount", 100, options).AddParam("note", "x")
            .WithUserInfo((a, n) => $"+{a} {n}");
        // Added after configuring to show that the options were copied: the command still offers 1
        // and 5.
        options.Add(9);
        var first = configured.BuildCommand((a, n) => ran.Add($"{a}:{n}"));
        var second = configured.BuildCommand((a, n) => ran.Add("second"));
        Assert.NotSame(first, second);
        // Each build gives a new command, but the parameter objects are shared between commands
        // from one configuration.
        Assert.Same(first.parameters[0], second.parameters[0]);
        Assert.Equal([1, 5], first.parameters[0].options.Cast<int>());
        Assert.Equal(typeof(string), first.parameters[1].type);
        Assert.Equal("+7 y", first.GetUserInfo([7, "y"]));
        first.Execute([7, "y"]);
        Assert.Equal(["7:y"], ran);
        // A wrong count or type is refused with the bare argument error, before the callback runs.
        foreach (var args in new object?[][] { [7], [7, "y", 1], ["7", "y"], [null, "y"] })
        {
            Assert.Equal(new ArgumentException().Message, Assert.Throws<ArgumentException>(() => first.Execute(args)).Message);
            Assert.Equal(new ArgumentException().Message, Assert.Throws<ArgumentException>(() => first.GetUserInfo(args)).Message);
        }
        // Still the single entry "7:y": the refused calls added nothing, and neither did the
        // second command, which was never executed.
        Assert.Single(ran);

        // A command may have no path, no parameters and no info text; its info is then an empty
        // string, not null.
        var bare = Builder.Configure("Ping", null).BuildCommand(() => ran.Add("ping"));
        Assert.Empty(bare.parameters);
        Assert.Equal("", bare.GetUserInfo([]));
        bare.Execute([]);
        Assert.Equal("ping", ran[^1]);
        var seven = Builder.Configure("Seven", "p").AddParam("a", 1).AddParam("b", 2).AddParam("c", 3).AddParam("d", 4).AddParam("e", 5).AddParam("f", 6).AddParam("g", 7)
            .BuildCommand((a, b, c, d, e, f, g) => ran.Add((a + b + c + d + e + f + g).ToString()));
        seven.Execute([1, 2, 3, 4, 5, 6, 7]);
        Assert.Equal("28", ran[^1]);
    }

    [Fact]
    public void A_date_and_time_parameter_has_no_default_editor_and_fails_with_the_bare_not_implemented_error()
    {
        var container = new Ostra.DI.Container();
        // Constructed for its effect on the container and not kept. The name matches the scope
        // opened on the next line.
        _ = new CheatsMvvmScopeBuilder(container, "CheatsMvvm");
        using var scope = container.OpenScope("CheatsMvvm");
        scope.SetContext(Brask.Game.Tests.Battle.DebugContent.Build()).ExternallyOwned();
        var command = Builder.Configure("At", "Debug").AddParam("when", DateTime.UnixEpoch).BuildCommand(_ => { });
        // Building the command with a DateTime works. The failure comes when the factory is asked
        // for a view model of parameter 0.
        var e = Assert.Throws<NotImplementedException>(() => scope.Resolve<CheatCommandParamViewModelFactory>()(command, 0));
        Assert.Equal(new NotImplementedException().Message, e.Message);
    }

    /// <summary>
    /// Gives a one-integer command with empty preferences. The converter gets no reference data
    /// because integers are converted without a record lookup.
    /// </summary>
    private static (ICheatCommand command, MemoryCheatPrefs prefs, CheatTypeConverter converter) Int(int def = 5, int[]? options = null)
    {
        var command = Builder.Configure("AddCoins", "Meta").AddParam("amount", def, options).BuildCommand(_ => { });
        return (command, new MemoryCheatPrefs(), new CheatTypeConverter(null));
    }

    [Fact]
    public void A_parameter_stores_its_last_valid_text_and_keeps_it_while_the_text_is_invalid()
    {
        var (command, prefs, converter) = Int();
        using (var p = new IntFieldCheatParamViewModel(command, 0, converter, prefs))
        {
            Assert.Equal("5", p.rawValue);
            Assert.True(p.isValid.CurrentValue);
            // The default is stored as soon as the view model is built, before any input.
            Assert.Equal("5", prefs.Values["Meta.AddCoins.amount"]);
            var changes = 0;
            using var _ = p.valueChanged.Subscribe(_ => changes++);
            p.inputValue.Value = "abc";
            // The same text again on purpose: assigning an equal value still notifies, so the
            // count is 2. Invalid text notifies as well.
            p.inputValue.Value = "abc";
            Assert.Equal(2, changes);
            Assert.False(p.isValid.CurrentValue);
            // "abc" is no integer, so the store keeps "5" while the field shows the invalid text.
            Assert.Equal("5", prefs.Values["Meta.AddCoins.amount"]);
            p.inputValue.Value = "12";
            Assert.True(p.isValid.CurrentValue);
            Assert.Equal(12, p.value);
        }
        using var again = new IntFieldCheatParamViewModel(command, 0, converter, prefs);
        // The stored "12" wins over the default 5 when a new view model is built on the same
        // preferences.
        Assert.Equal("12", again.inputValue.Value);
        // A stored text that does not convert is replaced by the default on construction, so stale
        // preferences repair themselves.
        prefs.Values["Meta.AddCoins.amount"] = "gone";
        using var broken = new IntFieldCheatParamViewModel(command, 0, converter, prefs);
        Assert.Equal("5", prefs.Values["Meta.AddCoins.amount"]);
    }

    [Fact]
    public void Options_pick_the_first_when_the_default_is_not_among_them_and_a_choice_changes_the_value_only()
    {
        var (command, prefs, converter) = Int(5, [10, 20, 30]);
        using var p = new IntFieldCheatParamViewModel(command, 0, converter, prefs);
        // The default 5 is not one of 10, 20 and 30, so the first option becomes the value and is
        // stored.
        Assert.Equal(10, p.value);
        Assert.Equal("10", prefs.Values["Meta.AddCoins.amount"]);
        Assert.Equal(["10", "20", "30"], p.options.Select(o => o.id));
        p.options.selectionIndex.Value = 2;
        Assert.Equal(30, p.value);
        Assert.Equal("30", prefs.Values["Meta.AddCoins.amount"]);
        // Choosing index 2 sets the value and the store to 30 but leaves the text field at "10",
        // so code that needs the choice must read value and not inputValue.
        Assert.Equal("10", p.inputValue.Value);
    }

    [Fact]
    public void A_boolean_toggles_and_stores_its_text_each_time()
    {
        var command = Builder.Configure("God", "Battle").AddParam("on", false).BuildCommand(_ => { });
        var prefs = new MemoryCheatPrefs();
        using var p = new BoolCheatParamViewModel(command, 0, new CheatTypeConverter(null), prefs);
        p.toggle.Execute(Unit.Default);
        // The stored text is .NET's own "True" and "False", with a capital letter.
        Assert.Equal("True", prefs.Values["Battle.God.on"]);
        p.toggle.Execute(Unit.Default);
        Assert.Equal("False", prefs.Values["Battle.God.on"]);
        Assert.Equal(false, p.value);
    }

    [Theory]
    [InlineData(typeof(int), "-12", -12)]
    [InlineData(typeof(float), "2.5", 2.5f)]
    [InlineData(typeof(bool), "true", true)]
    [InlineData(typeof(string), " a ", " a ")]
    [InlineData(typeof(long), "9999999999", 9999999999L)]
    public void Values_convert_culture_invariant_both_ways(Type type, string text, object value)
    {
        var converter = new CheatTypeConverter(null);
        Assert.Equal(value, converter.ConvertFromString(type, text));
        // The round trip compares values and not texts, as "true" may come back written
        // differently. The string row keeps its spaces, so the converter must not trim.
        Assert.Equal(value, converter.ConvertFromString(type, converter.ConvertToString(type, value)));
    }

    [Fact]
    public void Unsupported_types_and_absent_texts_are_refused()
    {
        var converter = new CheatTypeConverter(null);
        // An enum is refused in both directions; its underlying integer type does not make it
        // convertible.
        Assert.Equal("Convert to string is not supported for type DayOfWeek", Assert.Throws<NotSupportedException>(() => converter.ConvertToString(typeof(DayOfWeek), DayOfWeek.Monday)).Message);
        Assert.Equal("Convert from string is not supported for type DayOfWeek", Assert.Throws<NotSupportedException>(() => converter.ConvertFromString(typeof(DayOfWeek), "1")).Message);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => converter.ConvertFromString(typeof(int), null)).ParamName);
        // "1.5" is refused for an integer and not rounded.
        Assert.Throws<FormatException>(() => converter.ConvertFromString(typeof(int), "1.5"));
    }

    [Fact]
    public void A_record_parameter_offers_the_records_of_its_type_and_takes_another_types_id_until_the_command_runs()
    {
        var reference = Brask.Game.Tests.Battle.DebugContent.Build();
        var weapons = reference.GetAll<Portable.Reference.Weapons.WeaponRef>();
        var given = new List<Portable.Reference.Weapons.WeaponRef?>();
        var command = Builder.Configure("Give", "Battle").AddParam<Portable.Reference.Weapons.WeaponRef?>("weapon", null).BuildCommand(given.Add);
        var prefs = new MemoryCheatPrefs();
        var converter = new CheatTypeConverter(reference);
        using var p = new EntityRefCheatParamViewModel(command, 0, converter, prefs, reference);
        // The default is null, so the first weapon becomes the value and its id is stored, much as
        // with options that lack the default.
        Assert.Same(weapons[0], p.value);
        Assert.Equal(weapons[0].id.id, prefs.Values["Battle.Give.weapon"]);
        // A record that exists but is no weapon, to separate the lookup by id from the check of
        // the type.
        var other = reference.GetAll<EntityRef>().First(r => r is not Portable.Reference.Weapons.WeaponRef);
        p.inputValue.Value = other.id.id!;
        // Validity here means that some record has this id. Its type is not looked at, so the
        // wrong record is also stored and becomes the value.
        Assert.True(p.isValid.CurrentValue);
        Assert.Equal(other.id.id, prefs.Values["Battle.Give.weapon"]);
        Assert.Same(other, p.value);
        // The command's own argument check catches the wrong type, before the callback can add to
        // the list.
        Assert.ThrowsAny<Exception>(() => command.Execute([p.value]));
        Assert.Empty(given);
        // An id no record has is not valid, and the last valid text stays stored.
        p.inputValue.Value = "no_such_record";
        Assert.False(p.isValid.CurrentValue);
        Assert.Equal(other.id.id, prefs.Values["Battle.Give.weapon"]);
    }

    [Fact]
    public void A_command_view_model_runs_with_every_value_only_while_all_are_valid()
    {
        var ran = new List<int>();
        var command = Builder.Configure("AddCoins", "Meta").AddParam("amount", 100).WithUserInfo(a => $"+{a}").BuildCommand(ran.Add);
        var prefs = new MemoryCheatPrefs();
        var converter = new CheatTypeConverter(null);
        // The view model makes its parameters through this function, called with the command and
        // the parameter's index.
        using var vm = new CheatCommandViewModel(command, (c, i) => new IntFieldCheatParamViewModel(c, i, converter, prefs));
        var infos = new List<string>();
        using var _ = vm.userInfo.Subscribe(infos.Add);
        // Subscribing delivers the current info at once, built from the default 100.
        Assert.Equal(["+100"], infos);
        vm.execute.Execute(Unit.Default);
        var param = (IntFieldCheatParamViewModel)vm.parameters[0];
        param.inputValue.Value = "x";
        // With "x" in the field this does nothing, which is why the final list has no entry
        // between 100 and 7.
        vm.execute.Execute(Unit.Default);
        // A frame is stepped before the check, so an info text published on a frame would be seen
        // too.
        World.Current.Step(1, 1 / 60.0);
        Assert.Equal(["+100"], infos);
        param.inputValue.Value = "7";
        vm.execute.Execute(Unit.Default);
        Assert.Equal([100, 7], ran);
    }

    [Fact]
    public void A_hash_clash_leaves_the_second_path_out_with_a_warning()
    {
        var seen = new Dictionary<int, string>();
        string? a = null, b = null;
        // Hashes c0, c1, c2 and so on until two names share a hash. The dictionary keeps the first
        // name for each hash, so a is the earlier of the pair and b the later.
        for (var i = 0; a is null; i++)
        {
            var name = "c" + i;
            // The "root." prefix is needed because the tree hashes full paths; a clash between the
            // bare names would prove nothing.
            var hash = CheatViewTree.PathHash("root." + name);
            if (seen.TryGetValue(hash, out var earlier)) (a, b) = (earlier, name);
            else seen[hash] = name;
        }
        var warnings = new List<string>();
        void Collect(LogEntry e)
        {
            if (e.Level == LogLevel.Warning) warnings.Add(e.Message);
        }
        EngineLog.Logged += Collect;
        try
        {
            // The order matters: the item listed first keeps the hash, and the later one is left
            // out with its path in the warning.
            using var tree = new CheatViewTree(new FixedCheatItemProvider([new CheatItem(a, null), new CheatItem(b!, null)]), new MemoryCheatPrefs());
            Assert.Equal(["root", "root." + a], tree.TraverseDepthFirst().Select(tree.GetFullPath));
        }
        finally
        {
            // The log event is static, so the handler is removed even when the assert above fails;
            // otherwise it would go on collecting during later tests.
            EngineLog.Logged -= Collect;
        }
        Assert.Contains(warnings, w => w.Contains("root." + b) && w.Contains("same hash"));
    }
}
