/*
 * Lets the player pick abilities page by page and hands the picks over in Result, which stays null
 * until the dialog is done. Init starts PageRoutine, an enumerator stepped by hand from Update: it
 * takes a page from the front of the offer, shows its cards one after another and then unlocks
 * them. A pick runs OnSelected, which locks the cards and, after the card's animation, opens the
 * next page or sets Result. An empty offer has no cards, and the continue button sets Result
 * instead.
 */
using System.Collections;
using Brask.Game.Battle.Loop;
using Brask.Game.Services;
using Brask.Game.Services.Localization;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>
/// The ability choice: pages of three distinct abilities of the offer, one pick per page, until the offer is used
/// up. Its waits count real time, since the battle is paused (time scale 0) while it is open.
/// </summary>
public sealed class SelectAbilityDialog : Behaviour
{
    public enum CaptionType
    {
        Common = 0,
        Medic = 1,
        Tutorial = 2,
    }

    public const int AbilitiesSlots = AbilityOffer.AbilitiesSlots;
    public const string TemplatePath = "Gameplay/UI/SelectAbility/SelectAbilityDialog";

    public float _itemShowPeriod = 0.5f;
    /// <summary>
    /// Seconds the cards stay locked after the last one has appeared; at 0 they unlock in the same
    /// step.
    /// </summary>
    public float _lockDurationAfterShow;
    public Canvas? _canvas;
    public Label? _caption;
    public SceneObject? _abilityItemTemplate;
    public Transform? _abilitiesContainer;
    public SceneObject? _noAbilitiesLeft;
    public Button? _noAbilitiesLeftContinueButton;

    /// <summary>
    /// The abilities not yet put on a page. It is a copy of the caller's offer, since each page
    /// removes entries from it.
    /// </summary>
    private List<AbilityRef> _abilityRefs = new();
    private List<AbilityRef> _selectedAbilityRefs = new();
    private GameConfig? _config;
    private ILocalization? _localization;
    private ISoundManager? _soundManager;
    private CaptionType _captionType;
    private readonly List<SelectAbilityDialogItem> _items = new();
    /// <summary>
    /// The page being shown, or null once it has run to its end and only waits for a pick.
    /// </summary>
    private IEnumerator? _routine;

    /// <summary>Unset until the dialog is done; then the picks, in order.</summary>
    public IReadOnlyList<AbilityRef>? Result { get; private set; }

    public IReadOnlyList<SelectAbilityDialogItem> Items => _items;

    public CaptionType captionType => _captionType;

    /// <summary>Opens the dialog from its template over the offer.</summary>
    public static SelectAbilityDialog Show(IEnumerable<AbilityRef> offer, CaptionType captionType, Camera? camera, GameConfig config,
        ILocalization? localization, ISoundManager? soundManager)
    {
        var template = ResourceManager.LoadAsset<SceneObject>(TemplatePath);
        var instance = EngineObject.Instantiate(template!);
        var dialog = instance.GetComponent<SelectAbilityDialog>()!;
        dialog.Init(offer, captionType, camera, config, localization, soundManager);
        return dialog;
    }

    public void Init(IEnumerable<AbilityRef> offer, CaptionType captionType, Camera? camera, GameConfig config, ILocalization? localization,
        ISoundManager? soundManager)
    {
        _abilityRefs = offer.ToList();
        _selectedAbilityRefs = new List<AbilityRef>();
        _captionType = captionType;
        _config = config;
        _localization = localization;
        _soundManager = soundManager;
        if (_canvas is not null) _canvas.WorldCamera = camera;
        if (_caption is not null)
        {
            if (captionType == CaptionType.Tutorial) _caption.Enabled = false;
            else
            {
                _caption.Enabled = true;
                var id = captionType == CaptionType.Medic ? config.reference?.medicDialogCaption : config.reference?.selectAbilityDialogCaption;
                _caption.Text = Text(id);
            }
        }
        _noAbilitiesLeftContinueButton?.OnClick.AddListener(OnContinue);
        // The first step runs inside this call, so the first page's cards are already created when
        // Show returns.
        ShowItems();
    }

    /// <summary>Restarts the page routine.</summary>
    public void ShowItems()
    {
        // Replaces whatever routine was running; stepping at once creates the new cards without
        // waiting for the next Update.
        _routine = PageRoutine();
        Step();
    }

    protected override void Update() => Step();

    protected override void OnDestroy() => _noAbilitiesLeftContinueButton?.OnClick.RemoveListener(OnContinue);

    private void Step()
    {
        if (_routine is not null && !_routine.MoveNext()) _routine = null;
    }

    private IEnumerator PageRoutine()
    {
        if (_abilitiesContainer is not null)
            foreach (var child in _abilitiesContainer.Children.ToList()) EngineObject.Destroy(child.SceneObject);
        _items.Clear();
        // OnSelected opens another page only while abilities remain, so after a pick this branch
        // is not entered; it serves an offer that is empty from the start.
        if (_abilityRefs.Count == 0)
        {
            _abilitiesContainer?.SceneObject.SetActive(false);
            _noAbilitiesLeft?.SetActive(true);
            yield break;
        }
        var shown = new HashSet<AbilityRef>();
        foreach (var ability in _abilityRefs)
        {
            var card = CreateCard(ability);
            if (card is not null) _items.Add(card);
            shown.Add(ability);
            if (shown.Count >= AbilitiesSlots) break;
        }
        // All abilities shown leave the offer, picked or not, so one that was passed over does not
        // return. With three slots, seven different abilities make pages of 3, 3 and 1, which
        // gives three picks. This comes before the first wait, so OnSelected finds just what is
        // left for later pages.
        _abilityRefs.RemoveAll(shown.Contains);
        for (var i = 0; i < _items.Count; i++)
        {
            _items[i].Show();
            // No wait follows the last card: three cards at the default 0.5 seconds take one
            // second to appear. The inner waits are handed on one by one, because Step advances
            // this enumerator alone and would not run a nested one.
            if (i < _items.Count - 1)
                foreach (var wait in WaitRealTime(_itemShowPeriod)) yield return wait;
        }
        foreach (var wait in WaitRealTime(_lockDurationAfterShow)) yield return wait;
        // Unlocked together, so no card can be picked before the whole page is visible.
        foreach (var item in _items) item.SetInteractive(true);
    }

    private static IEnumerable<object?> WaitRealTime(float seconds)
    {
        // The end time is taken when the enumeration starts, not when the method is called. Zero
        // seconds yields nothing, and the caller goes on in the same step.
        var until = Time.UnscaledTime + seconds;
        while (Time.UnscaledTime < until) yield return null;
    }

    /// <summary>
    /// Gives null when the template, the container or the card component is missing. PageRoutine
    /// then adds no card but still counts the ability as shown.
    /// </summary>
    private SelectAbilityDialogItem? CreateCard(AbilityRef ability)
    {
        if (_abilityItemTemplate is null || _abilitiesContainer is null) return null;
        var card = EngineObject.Instantiate(_abilityItemTemplate, _abilitiesContainer).GetComponent<SelectAbilityDialogItem>();
        if (card is null) return null;
        KeepChildPlaces(_abilityItemTemplate.Transform, card.Transform);
        // Every run's options carry the texts; only a dialog without cards is opened without them.
        card.Init(ability, OnSelected, _localization!);
        // Stays locked until PageRoutine has shown the whole page and its lock time has passed.
        card.SetInteractive(false);
        return card;
    }

    /// <summary>
    /// Pins the copy's parts to their places in the template: a copied part first measured after the row group has
    /// re-anchored its card kept its position against the template's card and showed above the card.
    /// </summary>
    private static void KeepChildPlaces(Transform template, Transform copy)
    {
        // Parts are paired by index, so the smaller count bounds the loop; a pair without a
        // RectTransform on both sides is skipped.
        var count = Math.Min(template.ChildCount, copy.ChildCount);
        for (var i = 0; i < count; i++)
        {
            if (template.GetChild(i).SceneObject.GetComponent<RectTransform>() is { } from
                && copy.GetChild(i).SceneObject.GetComponent<RectTransform>() is { } to)
                to.AnchoredPosition = from.AnchoredPosition;
        }
    }

    private void OnSelected(SelectAbilityDialogItem card)
    {
        // Locks the whole page first, so that taps during the selection animation cannot add a
        // second pick.
        foreach (var item in _items) item.SetInteractive(false);
        if (_soundManager is not null) SoundHelper.PlaySfx(_soundManager, "MainTap");
        // The pick is recorded only when the animation reports its end. The next page therefore
        // does not replace the cards while the chosen one is still playing.
        card.PlaySelectedAnimation(() =>
        {
            _selectedAbilityRefs.Add(card.AbilityRef!);
            _abilityRefs.Remove(card.AbilityRef!);
            if (_abilityRefs.Count > 0) ShowItems();
            else Result = _selectedAbilityRefs;
        });
    }

    /// <summary>
    /// A result that is already set is kept. With an offer that was empty from the start, Result
    /// becomes an empty list, which differs from the null that means the dialog is still open.
    /// </summary>
    private void OnContinue() => Result ??= _selectedAbilityRefs;

    /// <summary>
    /// Without a localization the id itself is shown, and a null id gives an empty text.
    /// </summary>
    private string Text(string? id) =>
        _localization is null ? id ?? "" : LocalizationExtensions.GetStringSafe(_localization, new LocalizedStringId(id ?? "", ""));
}
