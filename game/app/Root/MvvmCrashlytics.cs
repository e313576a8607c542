using System.Reflection;
using System.Text;
using Brask.Game.Services.Kits;
using Brask.Game.Ui.Binding;

namespace Brask.Game.App.Root;

/// <summary>The root's binding logger: every line goes to the crash reporter's log.</summary>
public sealed class MvvmCrashlytics : IMvvmLogger
{
    private readonly ICrashlytics _crashlytics;

    public MvvmCrashlytics(ICrashlytics crashlytics)
    {
        _crashlytics = crashlytics;
    }

    public void Info(string message) => _crashlytics.Log(message);

    public void Info(string prefix, MemberInfo member) =>
        _crashlytics.Log(prefix + " " + member.DeclaringType?.FullName + "." + member.Name);

    public void Info(string prefix, Exception[] failures)
    {
        var text = new StringBuilder(prefix);
        foreach (var failure in failures)
            text.AppendLine().Append(failure.Message).AppendLine().Append(failure.StackTrace);
        _crashlytics.Log(text.ToString());
    }
}
