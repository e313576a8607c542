using Brask.Game.Services.Localization;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Pending;

// Stand-ins for the shared widgets and the menu UI model of the hub, with their names and shapes; replaced by the
// reward fanfare's opener and the meta navigator when those land.
public delegate Task ShowGenericReward(DialogsStack stack, LocalizedStringId caption, IDictionary<EntityRefId, long> reward, CancellationToken token);

public delegate Task ShowBankInactiveDelegate(Action? onCloseButtonClicked);
