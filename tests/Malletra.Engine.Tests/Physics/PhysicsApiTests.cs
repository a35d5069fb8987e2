/*
 * Walks the engine assembly by reflection and fails if a type from an "nkast." namespace appears
 * in a signature that game code can reach. For each exported type it checks the base type, then
 * the types used by fields, properties, methods, constructors and events that pass
 * IsVisibleOutside. The local function Check unwraps a type recursively and adds offenders to the
 * shared leaks list, so one failure reports the full set with the place of each.
 */
using System.Reflection;
using Malletra.Engine.Physics;

namespace Malletra.Engine.Tests.Physics;

public class PhysicsApiTests
{
    [Fact]
    public void No_Aether_type_shows_in_what_the_engine_exposes_to_the_game()
    {
        // NonPublic is needed to see protected members, which IsVisibleOutside then separates from
        // private ones. DeclaredOnly keeps an inherited member from being reported again for each
        // subclass.
        const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var leaks = new List<string>();
        foreach (var type in typeof(PhysicsWorld).Assembly.GetExportedTypes())
        {
            Check(type.BaseType, type.FullName!);
            foreach (var member in type.GetMembers(Members))
            {
                if (!IsVisibleOutside(member))
                {
                    continue;
                }
                string where = $"{type.FullName}.{member.Name}";
                switch (member)
                {
                    case FieldInfo field:
                        Check(field.FieldType, where);
                        break;
                    case PropertyInfo property:
                        Check(property.PropertyType, where);
                        break;
                    case MethodBase method:
                        // Constructors are MethodBase too but have no return type, so only their
                        // parameters are checked.
                        if (method is MethodInfo returning)
                        {
                            Check(returning.ReturnType, where);
                        }
                        foreach (var parameter in method.GetParameters())
                        {
                            Check(parameter.ParameterType, where);
                        }
                        break;
                    case EventInfo @event:
                        Check(@event.EventHandlerType, where);
                        break;
                }
            }
        }

        Assert.Empty(leaks);

        void Check(Type? type, string where)
        {
            if (type is null)
            {
                return;
            }
            // Arrays, by-ref parameters and pointers are peeled one layer per call: a ref
            // parameter of type T[] goes from T[]& to T[] to T.
            if (type.HasElementType)
            {
                Check(type.GetElementType(), where);
                return;
            }
            if (type.Namespace?.StartsWith("nkast.", StringComparison.Ordinal) == true)
            {
                leaks.Add($"{where}: {type.FullName}");
            }
            // A List of a leaked type has a harmless namespace itself, so its arguments must be
            // checked as well.
            if (type.IsGenericType)
            {
                foreach (var argument in type.GetGenericArguments())
                {
                    Check(argument, where);
                }
            }
        }
    }

    // Public and protected members can be reached from the game; private protected ones cannot.
    private static bool IsVisibleOutside(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        MethodBase m => m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly,
        PropertyInfo p => p.GetAccessors(nonPublic: true).Any(a => a.IsPublic || a.IsFamily || a.IsFamilyOrAssembly),
        EventInfo e => e.AddMethod is { } add && (add.IsPublic || add.IsFamily || add.IsFamilyOrAssembly),
        _ => member is Type nested && (nested.IsNestedPublic || nested.IsNestedFamily || nested.IsNestedFamORAssem),
    };
}
