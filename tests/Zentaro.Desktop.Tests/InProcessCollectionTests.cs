using System.Reflection;

namespace Zentaro.Desktop.Tests;

/// <summary>
/// Test classes run side by side, so a class that runs the game in this process must be in the in-process
/// collection; only the classes under Program start the game as processes of their own and may stay out of it.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class InProcessCollectionTests
{
    private const string ProcessTestsNamespace = "Zentaro.Desktop.Tests.Program";

    [Fact]
    public void Every_test_class_outside_the_process_tests_is_in_the_in_process_collection()
    {
        var outside = typeof(InProcessCollectionTests).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.GetCustomAttributes<FactAttribute>(inherit: true).Any()))
            .Where(t => t.Namespace != ProcessTestsNamespace)
            .Where(t => t.GetCustomAttribute<CollectionAttribute>() is null || !HasName(t.GetCustomAttributesData(), InProcessCollection.Name))
            .Select(t => t.FullName)
            .ToArray();
        Assert.Empty(outside);
    }

    private static bool HasName(IEnumerable<CustomAttributeData> attributes, string name) =>
        attributes.Any(a => a.AttributeType == typeof(CollectionAttribute) && a.ConstructorArguments.Any(c => Equals(c.Value, name)));
}
