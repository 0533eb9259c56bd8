using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Utils;

namespace Vellum.Tools.Logger;

/// <summary>
/// The framework's logger. Every line is "[SenderType] message"; scene components and assets add a second
/// line with their location. Nothing is filtered: all three levels go to the engine log.
/// </summary>
public static class Log
{
    public delegate string DescribeDelegate(object sender);
    public delegate string DescribeDelegate<in T>(T sender);

    sealed class Describers
    {
        public readonly List<KeyValuePair<Type, DescribeDelegate>> InOrder = new();
        public readonly Dictionary<Type, DescribeDelegate> ByType = new();
        public bool IsDefaultDescribersRegistered;
    }

    // What a run registers stays with it; the next run starts with the default describers only.
    static readonly LoopLocal<Describers> Local = new(static _ => new Describers());
    static readonly Describers NoLoop = new(); // before a host starts: the defaults only
    static Describers D => EngineLoop.HasCurrent ? Local.Value : NoLoop;

    /// <summary>Registered describers by sender type; walked in registration order.</summary>
    public static IReadOnlyDictionary<Type, DescribeDelegate> SenderDescribersByType => D.ByType;

    public static void Info(object sender, string message) => Write(LogType.Info, sender, message);
    public static void Info(Type sender, string message) => EngineLog.Info(FormatMessage(sender, message));
    public static void Warning(object sender, string message) => Write(LogType.Warning, sender, message);
    public static void Warning(Type sender, string message) => EngineLog.Warning(FormatMessage(sender, message));
    public static void Error(object sender, string message) => Write(LogType.Error, sender, message);
    public static void Error(Type sender, string message) => EngineLog.Error(FormatMessage(sender, message));

    /// <summary>Adds a describer for senders whose type derives from <typeparamref name="T"/>; a type can have one.</summary>
    public static void RegisterSenderDescriber<T>(DescribeDelegate<T> describer)
    {
        ArgumentNullException.ThrowIfNull(describer);
        Add(Local.Value, describer);
    }

    static void Add<T>(Describers d, DescribeDelegate<T> describer)
    {
        DescribeDelegate wrapped = sender => describer((T)sender);
        d.ByType.Add(typeof(T), wrapped); // throws on a second describer for the type
        d.InOrder.Add(new KeyValuePair<Type, DescribeDelegate>(typeof(T), wrapped));
    }

    public static string FormatMessage(Type senderType, string message) => "[" + senderType.Name + "] " + message;

    static void Write(LogType level, object sender, string message)
    {
        if (sender == null)
        {
            // A caller error; still write the line rather than lose the message.
            EngineLog.Error("[null] " + message);
            return;
        }
        var text = FormatMessage(sender.GetType(), DescribeSender(sender, message));
        // Engine objects go along as the entry's context, so the log can point at them.
        var context = sender is Component or SceneObject or Asset ? sender : null;
        switch (level)
        {
            case LogType.Info: EngineLog.Info(text, context); break;
            case LogType.Warning: EngineLog.Warning(text, context); break;
            default: EngineLog.Error(text, context); break;
        }
    }

    static string DescribeSender(object sender, string message)
    {
        var d = D;
        if (!d.IsDefaultDescribersRegistered)
        {
            d.IsDefaultDescribersRegistered = true;
            RegisterDefaultDescribers(d);
        }
        var type = sender.GetType();
        foreach (var (registered, describe) in d.InOrder)
            if (type.IsSubclassOf(registered)) return message + describe(sender);
        return message;
    }

    static void RegisterDefaultDescribers(Describers d)
    {
        Add<Component>(d, static c =>
        {
            var scenePath = c.Owner?.Scene?.Path ?? "";
            return "\nat " + (scenePath.Length > 0 ? scenePath + "/" : "") + TransformUtils.GetPath(c.Owner?.Transform);
        });
        Add<Asset>(d, static a => "\nat " + a.Name);
    }
}
