using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// Files the contacts the test job noted into the contact map, in the order of the test's
/// invocations. PERF: beside the selection rather than inside it, since nothing in the frame's
/// decisions reads the map: filing the thousand contacts of 5,000 units no longer holds up
/// the pressure and the commands.
/// </summary>
internal struct FileContacts : IJob
{
    public RecruitmentFrame Frame;

    /// <summary>How many invocations of the test job noted contacts this frame.</summary>
    public int Invocations;

    public NativeMultiValueHashMap<Entity, CollisionResult> CollisionResults;

    public void Execute()
    {
        var entities = Frame.Entities;
        for (var invocation = 0; invocation < Invocations; invocation++)
        {
            var contacts = Frame.ContactsOf[invocation];
            for (var i = 0; i < contacts.Length; i++)
            {
                var contact = contacts[i];
                CollisionResults.AddAlone(entities[contact.Unit], contact.Result);
            }
        }
    }
}
