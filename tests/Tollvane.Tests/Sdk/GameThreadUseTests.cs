/*
 * Inspects the compiled game assembly as data and fails if it refers to a listed way of starting a
 * thread, task or timer. The test walks the member references, TypeName turns each parent into a
 * full type name, and the joined "Namespace.Type::Member" text is looked up in the banned set.
 * References are kept per assembly, so one pass covers all its methods, but a start made by
 * reflection or inside another library is not seen.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Tollvane.Game.State;
using Tollvane.Sdk;

namespace Tollvane.Tests.Sdk;

/// <summary>
/// The game runs on the engine's main thread; only the SDK owns other threads and reaches the game through the
/// main-thread dispatcher. This reads every method the game assembly references and refuses the ways to start one.
/// </summary>
public sealed class GameThreadUseTests
{
    /// <summary>
    /// Entries must have exactly the form the test builds. Generic types carry their arity, as in
    /// Task`1, and one entry covers all overloads because the signature is not part of the text.
    /// </summary>
    private static readonly HashSet<string> s_banned = new(StringComparer.Ordinal)
    {
        "System.Threading.Thread::.ctor",
        "System.Threading.Thread::Start",
        "System.Threading.Thread::UnsafeStart",
        "System.Threading.Tasks.Task::Run",
        "System.Threading.Tasks.Task::.ctor",
        "System.Threading.Tasks.Task::Start",
        "System.Threading.Tasks.Task`1::.ctor",
        "System.Threading.Tasks.TaskFactory::StartNew",
        "System.Threading.Tasks.TaskFactory`1::StartNew",
        "System.Threading.Tasks.Parallel::For",
        "System.Threading.Tasks.Parallel::ForEach",
        "System.Threading.Tasks.Parallel::ForEachAsync",
        "System.Threading.Tasks.Parallel::Invoke",
        "System.Threading.ThreadPool::QueueUserWorkItem",
        "System.Threading.ThreadPool::UnsafeQueueUserWorkItem",
        "System.Threading.ThreadPool::RegisterWaitForSingleObject",
        "System.Threading.Timer::.ctor",
        "System.Timers.Timer::.ctor",
    };

    [Fact]
    public void The_game_assembly_starts_no_thread_task_or_timer()
    {
        using var stream = File.OpenRead(typeof(NimbraSdkKiln).Assembly.Location);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();

        var referenced = new List<string>();
        foreach (var handle in metadata.MemberReferences)
        {
            var member = metadata.GetMemberReference(handle);
            // Parents without a name from TypeName, such as types defined in the game assembly
            // itself, are left out.
            if (TypeName(metadata, member.Parent) is { } type)
            {
                referenced.Add(type + "::" + metadata.GetString(member.Name));
            }
        }

        // Guards against an empty pass: if the reading broke and found nothing, the ban check
        // below would succeed for the wrong reason.
        Assert.Contains("System.Threading.Interlocked::Exchange", referenced);
        Assert.Empty(referenced.Where(s_banned.Contains).Distinct());
    }

    /// <summary>
    /// Gives the full name of a type from another assembly, or null for a parent of another kind.
    /// </summary>
    private static string? TypeName(MetadataReader metadata, EntityHandle parent)
    {
        switch (parent.Kind)
        {
            case HandleKind.TypeReference:
                var reference = metadata.GetTypeReference((TypeReferenceHandle)parent);
                return metadata.GetString(reference.Namespace) + "." + metadata.GetString(reference.Name);
            case HandleKind.TypeSpecification:
                // A generic instantiation: its blob starts with GENERICINST, the kind, then the generic type.
                var blob = metadata.GetBlobReader(metadata.GetTypeSpecification((TypeSpecificationHandle)parent).Signature);
                // Other signatures, such as arrays, fall through to null.
                if (blob.ReadSignatureTypeCode() == SignatureTypeCode.GenericTypeInstance)
                {
                    // The value is not needed, but this must be read to move the reader on to the
                    // type handle.
                    blob.ReadSignatureTypeCode();
                    var generic = blob.ReadTypeHandle();
                    // The recursion ends after one step, since the handle is now a plain
                    // reference: List<int> yields System.Collections.Generic.List`1.
                    return generic.Kind == HandleKind.TypeReference ? TypeName(metadata, generic) : null;
                }

                return null;
            default:
                return null;
        }
    }
}
