namespace Zentaro.Settings;

/// <summary>
/// A rule a setting's value must follow, written on its property. A property of type bool or int already says its
/// shape; a rule narrows it (a range, a form of text). A value that is not set always passes.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public abstract class SettingRuleAttribute : Attribute
{
    /// <summary>What the setting takes, as the error and the reference say it ("a whole number from 0 to 100").</summary>
    public abstract string Allowed { get; }

    /// <summary>True when the value (of the property's type, never null) is allowed.</summary>
    public abstract bool Allows(object value);

    /// <summary>False for a secret, whose value no message shows.</summary>
    public virtual bool ShowsValue => true;
}
