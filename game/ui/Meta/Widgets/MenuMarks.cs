using R3;

namespace Brask.Game.Ui.Meta.Widgets;

/// <summary>
/// What the menu screens ask of the menu UI model: marks of what they show, highlights the menu tutorial sets, and
/// the change signal. Served by the menu UI model (the meta navigator); <see cref="NoMenuMarks"/> where none runs.
/// </summary>
public interface IMenuMarks
{
    /// <summary>Fires on every mark change; replays its last event to a new subscriber.</summary>
    Observable<Unit> changed { get; }

    /// <summary>Marks the element visible until the handle is disposed.</summary>
    IDisposable OnElementVisible(string name, int key = 0);

    bool IsElementHighlighted(string name, int key = 0);
}

/// <summary>Element keys as the menu tutorial builds them.</summary>
public static class MenuMarkKeys
{
    /// <summary>"EquipmentItem", "FusionComponentsItem" and "EquipmentItemDetailsDialog" take the low 32 bits of the instance id.</summary>
    public static int LowBits(long instanceId) => unchecked((int)instanceId);

    /// <summary>"FusionTargetSelection" and "FusionComponentsReady" take the hash of the instance id.</summary>
    public static int Hash(long instanceId) => instanceId.GetHashCode();
}

/// <summary>No menu tutorial: nothing is highlighted, marks are kept only to be released.</summary>
public sealed class NoMenuMarks : IMenuMarks
{
    public static readonly NoMenuMarks Instance = new();

    public Observable<Unit> changed { get; } = Observable.Return(Unit.Default);

    public IDisposable OnElementVisible(string name, int key = 0) => Disposable.Empty;

    public bool IsElementHighlighted(string name, int key = 0) => false;
}

/// <summary>The marks over the menu UI model: an element name and key make its element id.</summary>
public sealed class MenuUiMarks : IMenuMarks
{
    private readonly Brask.Game.Ui.Meta.Tutorial.IMetaUIModel _ui;

    public MenuUiMarks(Brask.Game.Ui.Meta.Tutorial.IMetaUIModel ui) => _ui = ui;

    public Observable<Unit> changed => _ui.changed;

    public IDisposable OnElementVisible(string name, int key = 0) => _ui.OnElementVisible(new Brask.Game.Ui.Meta.Tutorial.UIElementId(name, key));

    public bool IsElementHighlighted(string name, int key = 0) => _ui.IsElementHighlighted(new Brask.Game.Ui.Meta.Tutorial.UIElementId(name, key));
}
