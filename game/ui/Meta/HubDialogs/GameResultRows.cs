using System.Globalization;
using Brask.Ivra;
using Brask.Simulation;
using R3;

namespace Brask.Game.Ui.Meta.HubDialogs;

/// <summary>One player of a match result.</summary>
public sealed class GameResult_PlayerViewModel : WithCompositeDisposable
{
    public GameResult_PlayerViewModel(SimulationPlayerParameters playerParams, bool isSelf)
    {
        nickName = Observable.Return(playerParams.nickName!);
        rating = Observable.Return(playerParams.MMR.ToString(CultureInfo.InvariantCulture));
        arena = Observable.Return("");
        this.isSelf = Observable.Return(isSelf);
    }

    public Observable<string> nickName { get; }
    public Observable<string> rating { get; }
    public Observable<string> arena { get; }
    public Observable<bool> isSelf { get; }
}

/// <summary>One reward of a match result, and whether a video can double it.</summary>
public sealed class GameResult_RewardViewModel : WithCompositeDisposable
{
    public GameResult_RewardViewModel(bool plus, long count, string icon, bool canBeDoubled)
    {
        this.icon = icon;
        this.count = FormatCount(plus, count);
        this.canBeDoubled = Observable.Return(canBeDoubled);
    }

    public Observable<bool> canBeDoubled { get; }
    public string count { get; }
    public string icon { get; }

    /// <summary>The amount in decimal; with <paramref name="plus"/> a gain carries its plus sign (0 too).</summary>
    public static string FormatCount(bool plus, long amount)
    {
        var text = amount.ToString(CultureInfo.InvariantCulture);
        return plus && amount >= 0 ? "+" + text : text;
    }
}
