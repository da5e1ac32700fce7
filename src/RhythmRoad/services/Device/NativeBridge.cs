using System.Reflection;
using Engine;

namespace Zarvo.Platform;

/// <summary>
/// How the desktop's stand-ins for the phone's native plug-in (the privacy question, the
/// share sheet) answer the game: as the plug-in does, with a text message addressed to an
/// operation of the scene object that carries the events component ("NativeMessages"),
/// which turns it into framework events (<see cref="Zarvo.Events.OnPrivacy"/> and the others).
/// The object is made on the first message. An operation the receiver does not have is
/// written to the log and ignored, as a native message nobody listens to would be.
/// </summary>
public static class NativeBridge
{
    /// <summary>The name of the receiving scene object.</summary>
    public const string ReceiverName = "NativeMessages";

    static Application.Events receiver;
    static Dictionary<string, Action<Zarvo.Events, string>> operations;

    /// <summary>The receiving object's events component (made when missing).</summary>
    public static Application.Events Receiver
    {
        get
        {
            if (receiver == null || receiver.IsDestroyed || receiver.GameObject == null || receiver.GameObject.IsDestroyed)
                receiver = new GameObject(ReceiverName).AddComponent<Application.Events>();
            return receiver;
        }
    }

    /// <summary>Delivers <paramref name="message"/> to the receiver's operation named
    /// <paramref name="operation"/> ("OnPrivacy", "OnShare", …). Returns false when there is no
    /// such operation.</summary>
    public static bool Send(string operation, string message)
    {
        operations ??= FindOperations();
        if (operation == null || !operations.TryGetValue(operation, out var run))
        {
            Debug.Log("Native message to an unknown operation ignored: " + operation + "(" + message + ")");
            return false;
        }
        run(Receiver, message);
        return true;
    }

    /// <summary>The receiver's message operations: its public instance methods that take one text.</summary>
    static Dictionary<string, Action<Zarvo.Events, string>> FindOperations()
    {
        var map = new Dictionary<string, Action<Zarvo.Events, string>>(StringComparer.Ordinal);
        foreach (var method in typeof(Zarvo.Events).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            var parameters = method.GetParameters();
            if (method.ReturnType != typeof(void) || parameters.Length != 1 || parameters[0].ParameterType != typeof(string)) continue;
            map[method.Name] = method.CreateDelegate<Action<Zarvo.Events, string>>();
        }
        return map;
    }

    internal static void Reset() => receiver = null;
}
