using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;

namespace Zentaro.Engine.Physics;

/// <summary>
/// The code of Jitter2's contact solver and of the contact test of two tetrahedra, compiled ahead of the first contact.
/// </summary>
/// <remarks>
/// Jitter2 asks the JIT's full optimisation for the four methods that set up, solve and update a contact, and a
/// method with that request is never precompiled: the release's first step with a contact compiled them inside its
/// frame, about 7 ms of the first burst's frame. Compiled on a worker early, the first burst takes the finished code.
/// </remarks>
public static class ContactSolverCode
{
    /// <summary>Compiles the solver's methods now, on the calling thread; later calls do almost nothing.</summary>
    public static void Compile()
    {
        foreach (var method in Methods())
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }

        // The contact test of two tetrahedra asks for the same optimisation, for the same reason.
        var tetrahedra = typeof(PolytopeCollision.EightAxesAtATime).GetMethod(
            nameof(PolytopeCollision.EightAxesAtATime.Penetration), BindingFlags.Public | BindingFlags.Static);
        RuntimeHelpers.PrepareMethod((tetrahedra ?? throw new MissingMethodException(nameof(PolytopeCollision), "Penetration")).MethodHandle);

        // Contacts are kept by key and handle with comparers the runtime makes on first use, whose code is not
        // precompiled either: the first burst made the key's and compiled the handle's comparison.
        GC.KeepAlive(EqualityComparer<ArbiterKey>.Default);
        CompareOnce(EqualityComparer<JHandle<ContactData>>.Default);
    }

    // Not inlined, so that the call goes through the interface to the comparer's own method, as Jitter2's does.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CompareOnce<T>(IEqualityComparer<T> comparer)
        where T : struct => _ = comparer.Equals(default, default);

    /// <summary>The methods compiled, in the order they are.</summary>
    internal static MethodInfo[] Methods()
    {
        var contact = typeof(ContactData.Contact);
        return
        [
            Find(contact, nameof(ContactData.Contact.Initialize)),
            Find(contact, nameof(ContactData.Contact.PrepareForIterationAccelerated)),
            Find(contact, nameof(ContactData.Contact.IterateAccelerated)),
            Find(contact, nameof(ContactData.Contact.UpdatePosition)),
        ];
    }

    private static MethodInfo Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name) =>
        type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance)
        ?? throw new MissingMethodException(type.FullName, name);
}
