namespace Platform.Engine;

/// <summary>
/// How the scene treats an object that code made for itself: hidden from the scene's walks (finds by name, tag or
/// type, the object lists), or not saved with it. Our scenes are built in code and never written out, so not saving
/// is carried for the code that asks; hiding is what the walks honour.
/// </summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
    HideAndDontSave = HideInHierarchy | DontSave,
}
