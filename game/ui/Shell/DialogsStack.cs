/*
 * Orders dialogs by a pair of numbers, compared first by stack index and then by sub-index. The
 * named layers all use sub-index 0, and nextStack derives a child layer by raising only the
 * sub-index. So the child of common is 1:1, above common at 1:0 but still below quests at 2:0.
 */
namespace Brask.Game.Ui.Shell;

/// <summary>The layer of a dialog: larger stack indices draw above, and within one stack larger sub-indices.</summary>
public readonly struct DialogsStack : IComparable<DialogsStack>, IEquatable<DialogsStack>
{
    private readonly int _stackIndex;
    private readonly int _subIndex;

    public DialogsStack(int stackIndex) : this(stackIndex, 0)
    {
    }

    public DialogsStack(int stackIndex, int subIndex)
    {
        _stackIndex = stackIndex;
        _subIndex = subIndex;
    }

    /// <summary>
    /// One above int.MinValue, and so below all the named layers.
    /// </summary>
    public static readonly DialogsStack min = new(-2147483647);
    /// <summary>
    /// Equal to default(DialogsStack), since both numbers are 0; an unset value therefore lands on
    /// this layer.
    /// </summary>
    public static readonly DialogsStack tutorialCommon = new(0);
    /// <summary>
    /// The indices run without gaps, so putting a new stack between two of these means renumbering
    /// the ones above it.
    /// </summary>
    public static readonly DialogsStack common = new(1);
    public static readonly DialogsStack quests = new(2);
    public static readonly DialogsStack regionUnlocked = new(3);
    public static readonly DialogsStack levelUpFanfare = new(4);
    public static readonly DialogsStack challenge = new(5);
    public static readonly DialogsStack regionSelect = new(6);
    public static readonly DialogsStack gameplaySettings = new(7);
    public static readonly DialogsStack startMission = new(8);
    public static readonly DialogsStack gameplayDialog = new(9);
    public static readonly DialogsStack newRegionUnlocked = new(10);
    public static readonly DialogsStack storyDialog = new(11);
    public static readonly DialogsStack offer = new(12);
    public static readonly DialogsStack decorUpgrades = new(13);
    public static readonly DialogsStack decorDelivery = new(14);
    public static readonly DialogsStack bank = new(15);
    public static readonly DialogsStack pendingPurchase = new(16);
    public static readonly DialogsStack landingAnim = new(17);
    public static readonly DialogsStack loadingScreen = new(18);

    public int stackIndex => _stackIndex;

    public int subIndex => _subIndex;

    /// <summary>The same layer one sub-layer up: a screen opens its child screens here.</summary>
    public DialogsStack nextStack => new(_stackIndex, _subIndex + 1);

    public int CompareTo(DialogsStack other)
    {
        // Uses CompareTo rather than subtraction, which would overflow for min: 1 - (-2147483647)
        // does not fit an int.
        var byStack = _stackIndex.CompareTo(other._stackIndex);
        return byStack != 0 ? byStack : _subIndex.CompareTo(other._subIndex);
    }

    /// <summary>
    /// Compares the same two numbers as CompareTo, so values are equal exactly when they compare as
    /// 0.
    /// </summary>
    public bool Equals(DialogsStack other) => _stackIndex == other._stackIndex && _subIndex == other._subIndex;

    public override bool Equals(object? obj) => obj is DialogsStack other && Equals(other);

    /// <summary>
    /// Must use the same fields as Equals for hashed collections to work; the result differs
    /// between processes, so don't store it.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(_stackIndex, _subIndex);

    public static bool operator ==(DialogsStack a, DialogsStack b) => a.Equals(b);

    public static bool operator !=(DialogsStack a, DialogsStack b) => !a.Equals(b);

    public override string ToString() => $"{_stackIndex}:{_subIndex}";
}
