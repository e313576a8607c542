/*
 * Checks that a reward card gets the right name and count text, whether its content comes from an
 * item view model or from a reference record with an amount. The theory tests turn a row into card
 * content, bind it to two fresh labels through Texts and compare what the labels hold. The
 * language test binds by hand, so that it can swap strings, change the amount and release the
 * bindings in turn. The last test goes through whole dialogs: the nested Dialogs helper binds a
 * root view to a canvas, and the labels found under that canvas are searched for the expected
 * names.
 */
using System.Diagnostics.CodeAnalysis;
using Utils;
using Brask.Game.App;
using Brask.Game.Services.Localization;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.Fanfare;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Platform.Engine;
using Platform.Engine.UI;
using Portable.Reference;
using R3;
using static Brask.Game.Tests.Ui.Meta.Widgets.WidgetRig;

namespace Brask.Game.Tests.Ui.Meta.Widgets;

/// <summary>Texts whose English strings a test may swap, telling the binders as a language change does.</summary>
internal sealed class SwappableTexts(Dictionary<string, string> strings) : ILocalization
{
    /// <summary>
    /// Replacing the dictionary tells nobody: a bound label keeps its old text until Changed raises
    /// stringsChanged. Tests therefore set this first and call Changed second.
    /// </summary>
    public Dictionary<string, string> Strings { get; set; } = strings;
    public Locale locale => new("en");
    public event Action? stringsChanged;
    public void Changed() => stringsChanged?.Invoke();
    public bool TryGetString(LocalizedStringId id, [MaybeNullWhen(false)] out string text) => Strings.TryGetValue(id.id, out text);
    public bool Contains(LocalizedStringId id) => Strings.ContainsKey(id.id);
    /// <summary>
    /// A missing id throws here, while TryGetString reports it by returning false, so a binder that
    /// wants a fallback has to go through the latter.
    /// </summary>
    public string GetString(LocalizedStringId id) => TryGetString(id, out var t) ? t : throw new LocalizationEntryNotFoundException(id.id);
}

/// <summary>
/// Every reward card (the result screen's, the reward dialog's, the level-up fanfare's) names its item in the player's
/// language beside its count through one binder.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RewardCardTextTests : IDisposable
{
    /// <summary>
    /// Built by the game's own id function from the weapon and rarity ids, so the tests do not
    /// repeat the format of an inventory id.
    /// </summary>
    private static readonly string RifleInventory = EquipmentInventoryRef.AssembleEquipmentInventoryRefId(new EntityRefId("item_weapon_rifle"), new EntityRefId("rarity_common"), 0).id!;

    private readonly World _world = new();
    private readonly MetaRig _rig = new();
    private readonly List<IDisposable> _bindings = new();
    private readonly ILocalization _english;

    public RewardCardTextTests()
    {
        // The current world is process-wide and scene objects join it, so it is set before a test
        // creates a canvas. Sharing the engine collection keeps the classes in it from running at
        // the same time and replacing each other's world.
        _world.MakeCurrent();
        var resources = new ResourceRegistry();
        // The embedded texts go into the registry before the localization is built over it. The
        // assertion makes a failed registration stop here instead of showing up later as wrong
        // names.
        Assert.True(BuiltInTexts.RegisterEmbedded(resources));
        _english = new Localization(new Locale("en"), new ResourcesLocalizationSource(ResourcesLocalizationSource.DefaultLocaleMapPath, resources));
    }

    public void Dispose()
    {
        // Bindings go first, while the view models of the rig and the labels of the world they
        // connect are still there.
        foreach (var b in _bindings) b.Dispose();
        _rig.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Both labels start as "unset", so a binder that leaves one untouched fails the comparison.
    /// That matters most for equipment, whose expected count is an empty string: the binder has to
    /// write it. The bindings are collected in the field and live until the test class is disposed.
    /// </summary>
    private (string Name, string Count) Texts(RewardCardContent content, ILocalization? localization, string prefix)
    {
        var canvas = UiObjects.CreateCanvas("Card");
        var name = ShellTemplates.Text(canvas.Rect(), "Name", "unset", 20, Platform.Engine.Rendering.Color.White);
        var count = ShellTemplates.Text(canvas.Rect(), "Count", "unset", 20, Platform.Engine.Rendering.Color.White);
        RewardCardText.Bind(content, name, count, localization, prefix, _bindings);
        return (name.Text, count.Text);
    }

    /// <summary>
    /// Single also checks that an amount of one item gives one card, for example 3 coins as one
    /// card with ×3. Equipment gives a card per unit, so 2 rifles make two view models and First
    /// takes one of them.
    /// </summary>
    private object ViewModel(string kind, string id, long count) => kind switch
    {
        "item" => Rewards(_rig)(new Dictionary<EntityRefId, long> { [new EntityRefId(id)] = count }).Single(),
        "equipment" => Rewards(_rig)(new Dictionary<EntityRefId, long> { [new EntityRefId(id)] = count }).First(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    // Item view models of the menus, as the reward dialog and the fanfare get them.
    [InlineData("item", "sc", 3, "Coins", "×3")]
    [InlineData("item", "xp", 40, "Experience", "×40")]
    [InlineData("item", "chest_wood", 1, "Wooden chest", "×1")]
    // A piece of equipment has a card of its own per unit: its item's name and no count.
    [InlineData("equipment", "rifle", 2, "Assault rifle", "")]
    public void A_view_model_card_shows_its_items_name_and_count(string kind, string id, long count, string name, string countText)
    {
        // Attribute arguments must be constants, and the inventory id is computed at run time, so
        // the row says "rifle" and the real id is put in here.
        var card = ViewModel(kind, id == "rifle" ? RifleInventory : id, count);
        Assert.Equal((name, countText), Texts(RewardCardText.Of(card), _english, "×"));
        (card as IDisposable)?.Dispose();
    }

    [Theory]
    // The battle's result screen has records and amounts: a drop is named by what it drops.
    [InlineData("xp", 34, "Experience", "34")]
    [InlineData("sc", 91, "Coins", "91")]
    [InlineData("drop_coins", 12, "Coins", "12")]
    [InlineData("drop_gems", 1, "Gems", "1")]
    [InlineData("drop_equipment_rifle", 1, "Assault rifle", "1")]
    [InlineData("chest_wood", 2, "Wooden chest", "2")]
    public void A_record_card_shows_its_items_name_and_amount(string id, long amount, string name, string countText)
    {
        // The ids are looked up in the shared reference data and named by the embedded English
        // texts, so a change to either can require a change to the rows. The prefix is empty here:
        // 34 shows as "34", where "×" would give "×34".
        var record = MetaRig.Reference.Get<EntityRef>(new EntityRefId(id))!;
        Assert.Equal((name, countText), Texts(RewardCardText.Of(record, amount), _english, ""));
    }

    [Fact]
    public void A_name_without_a_text_shows_its_text_id_and_an_item_without_a_name_its_record_id()
    {
        // These records are built by hand so that each misses one thing: the first has a text id
        // that no language defines, the second has no text id. The fallback goes from text to text
        // id to record id.
        var missing = new CurrencyRef { id = new EntityRefId("gold"), locName = "LID_NO_SUCH_TEXT" };
        var nameless = new CurrencyRef { id = new EntityRefId("gold") };
        Assert.Equal(("LID_NO_SUCH_TEXT", "5"), Texts(RewardCardText.Of(missing, 5), _english, ""));
        Assert.Equal(("gold", "5"), Texts(RewardCardText.Of(nameless, 5), _english, ""));
        // Without any texts (a debug run that loaded none) the same holds.
        Assert.Equal(("LID_NO_SUCH_TEXT", "×5"), Texts(RewardCardText.Of(missing, 5), null, "×"));
        // A record of quite another kind must still get a name, and its record id serves as that
        // name.
        var unknown = new Portable.Reference.Gameplay.AbilityTagRef { id = new EntityRefId("strange") };
        Assert.Equal(("strange", "1"), Texts(RewardCardText.Of(unknown, 1), _english, ""));
    }

    [Fact]
    public void A_change_of_language_renames_a_shown_card_and_a_later_count_rewrites_it()
    {
        var texts = new SwappableTexts(new Dictionary<string, string> { ["LID_CURRENCY_COINS"] = "Coins" });
        var canvas = UiObjects.CreateCanvas("Card");
        var name = ShellTemplates.Text(canvas.Rect(), "Name", "", 20, Platform.Engine.Rendering.Color.White);
        var count = ShellTemplates.Text(canvas.Rect(), "Count", "", 20, Platform.Engine.Rendering.Color.White);
        // A reactive property hands its current value to a new subscriber, so the 3 is on the
        // label as soon as Bind returns, and setting Value later sends the new amount through the
        // same subscription.
        var amount = new ReactiveProperty<long>(3);
        // The name source emits its text id once and completes. A later renaming can therefore
        // come only from stringsChanged, not from a new id.
        var content = new RewardCardContent(Observable.Return(new LocalizedStringId("LID_CURRENCY_COINS", "")), "sc", amount);
        var bindings = new List<IDisposable>();
        RewardCardText.Bind(content, name, count, texts, "×", bindings);
        Assert.Equal(("Coins", "×3"), (name.Text, count.Text));

        texts.Strings = new Dictionary<string, string> { ["LID_CURRENCY_COINS"] = "Pièces" };
        texts.Changed();
        amount.Value = 1500;
        Assert.Equal(("Pièces", "×1500"), (name.Text, count.Text));

        // Unbound cards no longer follow.
        foreach (var b in bindings) b.Dispose();
        // With no strings left, a card that was still bound would fall back to showing
        // LID_CURRENCY_COINS on Changed. The unchanged name thus shows that disposing the bindings
        // released the language subscription.
        texts.Strings = new Dictionary<string, string>();
        texts.Changed();
        Assert.Equal("Pièces", name.Text);
    }

    /// <summary>
    /// A root view model and its view on a canvas, with a typed binder that uses the given
    /// localization. A test shows a dialog, acts on its view model on the host's main thread and
    /// then reads the labels.
    /// </summary>
    private sealed class Dialogs : IDisposable
    {
        public readonly FakeRootHost Host = new();
        public readonly RootViewModel Root;
        public readonly List<Exception> Errors = new();
        public readonly Canvas Canvas;
        private readonly List<IDisposable> _bindings = new();

        /// <summary>
        /// Walks the canvas anew at each call, so the list is a snapshot: take it after the action
        /// whose result is to be checked.
        /// </summary>
        public List<string> LabelTexts() => Canvas.SceneObject.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();

        public Dialogs(ILocalization localization)
        {
            Root = new RootViewModel(3000, new CameraStackController(), Host.Frames, Host.Clock);
            Canvas = UiObjects.CreateCanvas("UICanvas");
            var view = UiObjects.Create("RootView", Canvas.Transform).SceneObject.AddComponent<RootView>();
            var binder = new TypedBinder { localization = localization };
            // Subscribed before the view is bound, so errors the binder suppresses during that
            // first binding are collected too. The tests expect the list to be empty.
            _bindings.Add(binder.suppressedErrors.Subscribe(Errors.Add));
            view.Bind(Root, binder, _bindings);
        }

        /// <summary>
        /// The task is not awaited, so the test goes on while the dialog is on screen and can read
        /// its labels.
        /// </summary>
        public void Show(Brask.Game.Ui.Shell.IRootDialogViewModel dialog) => Host.OnMain(() => _ = Root.ShowDialog(dialog, false, CancellationToken.None));

        public void Dispose()
        {
            foreach (var b in _bindings) b.Dispose();
            Root.Dispose();
        }
    }

    /// <summary>
    /// Expects the cards for 3 coins and 2 rifles: one name with its count for the coins, and the
    /// rifle's name exactly twice, one card per unit. Callers must use a reward with these amounts.
    /// </summary>
    private static void AssertNamedCards(List<string> texts)
    {
        Assert.Contains("Coins", texts);
        Assert.Contains("×3", texts);
        Assert.Equal(2, texts.Count(t => t == "Assault rifle"));
        // No record id, in either case.
        Assert.DoesNotContain(texts, t => t.Equals("sc", StringComparison.OrdinalIgnoreCase) || t.Contains("item_weapon", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_reward_dialog_and_the_level_up_fanfare_name_coins_and_equipment_alike()
    {
        var reward = new Dictionary<EntityRefId, long> { [Coins] = 3, [new EntityRefId(RifleInventory)] = 2 };

        using (var dialogs = new Dialogs(_english))
        {
            // The templates are put into the world's resources before the dialog is shown, so they
            // are there when its cards are built.
            WidgetTemplates.EnsureRegistered(_world.Resources);
            var dialog = new GenericRewardViewModel(DialogsStack.quests, reward, "LID", Rewards(_rig),
                new MetaExperienceRef { rewardFanfareAnimationStepMS = 100 }, new Brask.Game.Ui.Meta.Tutorial.MetaNavigator(), new ManualTimeProvider());
            dialogs.Show(dialog);
            // The test never advances the time provider it passed in, so the cards cannot rely on
            // the 100 ms steps. The tap brings them all out before the labels are read.
            dialogs.Host.OnMain(() => dialog.backgroundTap.Execute(Unit.Default));
            AssertNamedCards(dialogs.LabelTexts());
            Assert.Empty(dialogs.Errors);
            dialogs.Host.OnMain(() => dialog.close.Execute(Unit.Default));
            dialog.Dispose();
        }

        using (var dialogs = new Dialogs(_english))
        {
            LevelUpFanfareTemplates.EnsureRegistered(_world.Resources);
            var fanfare = new LevelUpFanfareViewModel(new FakeLandingMetaModel { levelRewards = reward }, Rewards(_rig),
                new MetaExperienceRef { levelupFanfareAnimationStartDelayMS = 100, levelupFanfareAnimationStepMS = 100 }, 2, 1, new ManualTimeProvider());
            dialogs.Show(fanfare);
            // A tap shows every card at once.
            dialogs.Host.OnMain(() => fanfare.backgroundTap.Execute(Unit.Default));
            AssertNamedCards(dialogs.LabelTexts());
            Assert.Empty(dialogs.Errors);
            fanfare.Dispose();
        }
    }
}
