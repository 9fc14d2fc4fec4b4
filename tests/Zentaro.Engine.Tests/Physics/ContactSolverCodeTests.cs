using System.Reflection;
using Jitter2.Dynamics;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine.Tests.Physics;

public sealed class ContactSolverCodeTests
{
    // Precompiled code never holds a method that asks for full optimisation, so each such method of the contact
    // solver that the list misses would be compiled inside the first burst's frame again (after a Jitter2 update).
    [Fact]
    public void Lists_every_contact_method_that_asks_for_full_optimisation()
    {
        var wanted = typeof(ContactData.Contact)
            .GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(m => (m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0)
            .Select(m => m.Name)
            .Order();

        Assert.Equal(wanted, ContactSolverCode.Methods().Select(m => m.Name).Order());
        ContactSolverCode.Compile();
    }
}
