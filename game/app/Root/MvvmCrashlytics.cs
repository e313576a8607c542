using System.Reflection;
using System.Text;
using Brask.Game.Services.Kits;
using Brask.Game.Ui.Binding;

namespace Brask.Game.App.Root;

/// <summary>The root's binding logger: every line goes to the crash reporter's log.</summary>
public sealed class MvvmCrashlytics : IMvvmLogger
{
    private readonly ICrashlytics logger;

    public MvvmCrashlytics(ICrashlytics crashlytics)
    {
        logger = crashlytics;
    }

    public void Info(string message) => logger.Log(message);

    public void Info(string prefix, MemberInfo member) => Info(prefix + " " + member.DeclaringType?.FullName + "." + member.Name);

    /// <summary>One text of lines, each ended by the line separator: the prefix, then each failure's message and stack trace.</summary>
    public void Info(string prefix, Exception[] failures)
    {
        var text = new StringBuilder().AppendLine(prefix);
        foreach (var failure in failures)
            text.AppendLine(failure.Message).AppendLine(failure.StackTrace);
        Info(text.ToString());
    }
}
