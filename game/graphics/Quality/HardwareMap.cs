namespace Brask.Game.Graphics.Quality;

/// <summary>
/// The device tiers: an ordered list of option lists, each a conjunction of conditions on the graphics device, the
/// model, the processors, the memory and the system-on-chip, with the tier a matching list yields.
/// </summary>
public class HardwareMap
{
    public OptionList[] _optionLists = [new OptionList()];

    public OptionList GetList(int index) => _optionLists[index];

    public int listsCount => _optionLists.Length;

    public class OptionList
    {
        /// <summary>Kept for the editing tools; the evaluation does not read it.</summary>
        public int _similarOptionsCount;
        public Option[] _options = [new Option()];
        public int _resultingTier;

        public Option GetOption(int index) => _options[index];
        public int optionsCount => _options.Length;
        public int similarOptionsCount => _similarOptionsCount;
        public int resultingTier => _resultingTier;
    }

    public struct Option
    {
        public OptionType optionType;
        public string s;
        public int i;

        public Option(OptionType optionType, string s = "", int i = 0)
        {
            this.optionType = optionType;
            this.s = s;
            this.i = i;
        }
    }

    public enum OptionType
    {
        NotAssigned = 0,
        GpuVendorIs = 1,
        GpuContains = 2,
        GpuRegexp = 3,
        DeviceModelIs = 4,
        CpuCountGreaterThan = 5,
        MemoryGreaterThan = 6,
        SocIs = 7,
    }
}

/// <summary>The hardware map as an engine asset.</summary>
public class HardwareMapAsset
{
    public HardwareMap map = new();
}
