using Platform.Engine;

namespace Brask.Game.Ui.Collections;

public interface ICheckBox
{
    bool isChecked { get; set; }
    event Action<bool> toggled;
}

/// <summary>Switches between a checked and an unchecked piece of content.</summary>
public class CheckBox : Behaviour, ICheckBox
{
    public SceneObject? _checkedContent;
    public SceneObject? _uncheckedContent;
    public bool _isChecked;

    // Created with one listener that does nothing, so raising it needs no check.
    public event Action<bool> toggled = delegate { };

    bool ICheckBox.isChecked
    {
        get => _isChecked;
        set
        {
            _isChecked = value;
            Apply();
        }
    }

    protected override void Start() => Apply();

    public void Toggle()
    {
        _isChecked = !_isChecked;
        Apply();
        toggled(_isChecked);
    }

    private void Apply()
    {
        _checkedContent?.SetActive(_isChecked);
        _uncheckedContent?.SetActive(!_isChecked);
    }
}
