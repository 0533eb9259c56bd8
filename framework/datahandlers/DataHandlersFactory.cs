using Vellum.Tools.Logger;

namespace Vellum.Tools.DataHandlers;

public interface IDataHandler<in TData>
{
    void Init(TData data);
}

/// <summary>
/// Makes a fresh handler for a data record, chosen by the record's exact type. A handler type is registered
/// alone: its record type is the first type argument found walking up its base classes.
/// </summary>
public class DataHandlersFactory<TBaseData, TBaseHandler>
    where TBaseData : class
    where TBaseHandler : IDataHandler<TBaseData>
{
    public delegate TBaseHandler HandlerCreationDelegate(TBaseData data);

    readonly Dictionary<Type, HandlerCreationDelegate> _creatorsByDataType = new();

    public int Count => _creatorsByDataType.Count;

    public bool IsRegistered(Type dataType) => _creatorsByDataType.ContainsKey(dataType);

    public void Register<THandler>() where THandler : TBaseHandler, new()
    {
        var dataType = FindDataType(typeof(THandler));
        if (dataType == null)
        {
            Log.Error(this, string.Format("Failed to get data type from {0}", typeof(THandler)));
            return;
        }
        if (_creatorsByDataType.ContainsKey(dataType))
        {
            Log.Error(this, string.Format("{0} already registered", dataType));
            return;
        }
        _creatorsByDataType.Add(dataType, Creator<THandler>.Create);
    }

    public TBaseHandler? Create(TBaseData data)
    {
        var dataType = data?.GetType();
        if (dataType == null || !_creatorsByDataType.TryGetValue(dataType, out var creator))
        {
            Log.Error(this, string.Format("No bound handler for {0}", (object?)dataType ?? "null"));
            return default;
        }
        return creator(data!);
    }

    static Type? FindDataType(Type handlerType)
    {
        for (var t = handlerType; t != null; t = t.BaseType)
            if (t.IsGenericType) return t.GetGenericArguments()[0];
        return null;
    }

    // One creator per handler type, shared by every factory of the same family.
    static class Creator<THandler> where THandler : TBaseHandler, new()
    {
        public static readonly HandlerCreationDelegate Create = static data =>
        {
            var handler = new THandler();
            handler.Init(data);
            return handler;
        };
    }
}
