using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Zentaro.Settings;

/// <summary>One section of settings: its name, its record's settings, and the binder generated for the record.</summary>
public sealed class SettingsSection
{
    private readonly Func<IConfiguration, object?> _bind;
    private readonly Func<object> _make;

    private SettingsSection(string name, Func<IConfiguration, object?> bind, Func<object> make, PropertyInfo[] properties)
    {
        Name = name;
        _bind = bind;
        _make = make;
        var defaults = make();
        Settings = [.. properties.Select(p => new SettingInfo(name, p, defaults))];
    }

    /// <summary>The section's name; "" for the top level.</summary>
    public string Name { get; }

    /// <summary>The record's settings, in the record's order.</summary>
    public IReadOnlyList<SettingInfo> Settings { get; }

    /// <summary>
    /// The section <paramref name="name"/> bound to <typeparamref name="T"/> by <paramref name="get"/>, which is
    /// written at the caller as <c>c => c.Get&lt;T&gt;()</c> so that the compiler generates its binder there. The
    /// record's type is named here, where its properties are read, so that a trimmed release keeps them.
    /// </summary>
    public static SettingsSection Of<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] T>(string name, Func<IConfiguration, T?> get)
        where T : class, new() =>
        new(name, c => get(c), static () => new T(),
            [.. typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite && p.GetIndexParameters().Length == 0)]);

    /// <summary>The setting named <paramref name="name"/> in any case, or null.</summary>
    public SettingInfo? Find(string name) =>
        Settings.FirstOrDefault(s => string.Equals(s.Property.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The section's record bound from <paramref name="config"/> (the whole configuration).</summary>
    public object Bind(IConfiguration config) => _bind(Name.Length == 0 ? config : config.GetSection(Name)) ?? _make();

    /// <summary>What breaks a rule in <paramref name="record"/>.</summary>
    public IEnumerable<SettingProblem> Check(object record) => Settings.Select(s => s.Check(record)).OfType<SettingProblem>();
}
