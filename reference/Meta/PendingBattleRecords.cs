// Stand-ins for the battle records that meta and interface records link to, until the battle records land.
// Links store only object indices, so these empty classes read and write the same bytes as the real ones.
// Delete this file when the battle records are merged.
using Brask.Reference;

namespace Portable.Reference.Weapons
{
    public class WeaponRef : EntityRef
    {
    }
}

namespace Portable.Reference.Modifiers
{
    public class ModifierRef : EntityRef
    {
    }
}

namespace Portable.Reference.Gameplay
{
    public class AbilityRef : EntityRef
    {
    }

    public class BotAssemblyRef : EntityRef
    {
    }
}

namespace Portable.Reference
{
    public class RoomRef : EntityRef
    {
    }

    public class GameplayConfigRef : EntityRef
    {
    }

    public class EffectRef : EntityRef
    {
    }
}
