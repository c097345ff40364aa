using System.Globalization;

namespace Heartline.Game;

/// <summary>
/// A value kept in the preference store under one key, with a default per kind and change listeners.
/// Nothing is cached: every read asks the store, every write is flushed before the listeners run.
/// The default is only returned while the key is absent; it is never written.
/// </summary>
public sealed class DataHelp
{
    public enum Type { Int = 0, Float = 1, String = 2 }

    public string defaultvalue_Str = "";
    public int defaultvalue_Int;
    public float defaultvalue_Float;
    /// <summary>The preference key this value is bound to.</summary>
    public string value = "";
    public Type type;
    public List<ED_Void> list = new();

    public DataHelp(string key, Type type)
    {
        value = key;
        this.type = type;
    }

    public DataHelp(string key, int defaultValue) : this(key, Type.Int) => defaultvalue_Int = defaultValue;

    public DataHelp(string key, float defaultValue) : this(key, Type.Float) => defaultvalue_Float = defaultValue;

    public DataHelp(string key, string defaultValue) : this(key, Type.String) => defaultvalue_Str = defaultValue ?? "";

    public int GetInt() => Sql.GetInt(value, defaultvalue_Int);

    public float GetFloat() => Sql.GetFloat(value, defaultvalue_Float);

    public string GetString() => Sql.GetString(value, defaultvalue_Str);

    /// <summary>The current value as text, by the kind this value was made with; "" for an unknown kind.</summary>
    public string GetValue() => type switch
    {
        Type.Int => GetInt().ToString(CultureInfo.InvariantCulture),
        Type.Float => GetFloat().ToString(CultureInfo.InvariantCulture),
        Type.String => GetString(),
        _ => "",
    };

    public void SetValue(int newValue)
    {
        Sql.SetValue(value, newValue, Save: true);
        Notify();
    }

    public void SetValue(float newValue)
    {
        Sql.SetValue(value, newValue, Save: true);
        Notify();
    }

    public void SetValue(string newValue)
    {
        Sql.SetValue(value, newValue, Save: true);
        Notify();
    }

    public void AddValue(int delta) => SetValue(unchecked(GetInt() + delta));

    public void AddValue(float delta) => SetValue(GetFloat() + delta);

    /// <summary>Spends cost if there is enough; otherwise calls FailedCall and writes nothing.</summary>
    public bool Cost(int cost, ED_Void? FailedCall = null)
    {
        int current = GetInt();
        if (current < cost)
        {
            FailedCall?.Invoke();
            return false;
        }
        SetValue(current - cost);
        return true;
    }

    public bool Cost(float cost, ED_Void? FailedCall = null)
    {
        float current = GetFloat();
        if (current < cost)
        {
            FailedCall?.Invoke();
            return false;
        }
        SetValue(current - cost);
        return true;
    }

    public bool IsEnough(int cost) => GetInt() >= cost;

    public bool IsEnough(float cost) => GetFloat() >= cost;

    /// <summary>Appends a listener (duplicates allowed); with NowAction it is called once at once.</summary>
    public void AddAction(ED_Void listener, bool NowAction = false)
    {
        list.Add(listener);
        if (NowAction) listener();
    }

    /// <summary>Removes the first registration of the listener, if any.</summary>
    public void RemoveAction(ED_Void listener)
    {
        int i = list.IndexOf(listener);
        if (i >= 0) list.RemoveAt(i);
    }

    // A failing listener stops the walk; the new value is already stored.
    private void Notify()
    {
        for (int i = 0; i < list.Count; i++) list[i]();
    }
}
