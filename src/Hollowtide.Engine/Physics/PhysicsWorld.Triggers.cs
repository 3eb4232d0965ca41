using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Physics;

// Trigger contacts. A pair takes part when at least one collider is a trigger, their layers collide, they
// are not on the same body and both are simulated. The world keeps every pair of a trigger and another
// collider whose tree boxes (with their margins) overlap; only a collider whose tree box was made anew
// looks for new pairs in the trees, and only pairs of colliders that moved (or changed) since the last
// pass are weighed again, so still worlds, and colliders moving inside their margins, cost little. After
// each step: exits first (also those of colliders disabled or removed since the last pass), then enters,
// then stays; each event goes to the handlers on the first collider's side, then the second's. Standing
// contacts are kept as bits, with a second set of bits for those whose objects have trigger handlers, so
// a stay nobody hears costs a bit test rather than a walk over its colliders' objects.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, int> _pairByKey = [];
    private readonly List<TriggerEvent> _pendingExits = [];
    private readonly List<TriggerEvent> _events = [];
    private readonly List<int> _newContacts = [];
    private Pair[] _pairs = new Pair[64];
    private int _pairHighWater;
    private int _freePair = -1;
    private Contact[] _contacts = new Contact[64];
    private int _contactHighWater;
    private int _freeContact = -1;

    // One bit per contact slot: entered and alive (it stays), and heard (an object on either side has a trigger handler).
    private ulong[] _standing = new ulong[1];
    private ulong[] _heard = new ulong[1];
    private ulong[] _standingNow = new ulong[1];
    private ulong[] _heardNow = new ulong[1];

    // What the heard bits and the contacts' body objects were worked out against.
    private int _heardHandlerStamp = -1;
    private int _heardBodyStamp = -1;

    /// <summary>Moves on whenever a collider changes body, which changes the objects its contacts are told to.</summary>
    private int _bodyStamp;

    /// <summary>Trigger contacts that exist now.</summary>
    public int TriggerContactCount { get; private set; }

    private void TriggerPass()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var index = _moved[i];
            ref var proxy = ref _proxies[index];
            if (!proxy.Moved || proxy.Collider is null)
            {
                continue;
            }

            proxy.Moved = false;
            if (proxy.NewLeaf)
            {
                proxy.NewLeaf = false;
                DropFarPairs(index);
                FindPairs(index);
            }

            var pairs = proxy.Pairs!;
            for (var p = 0; p < pairs.Count; p++)
            {
                Weigh(pairs[p]);
            }
        }

        _moved.Clear();
        _events.Clear();
        _events.AddRange(_pendingExits);
        _pendingExits.Clear();
        foreach (var slot in _newContacts)
        {
            if (_contacts[slot].Alive)
            {
                _events.Add(EventOf(slot, TriggerEventKind.Enter));
            }
        }

        _newContacts.Clear();
        TakeStanding();

        // Handlers may disable, remove or add colliders: those changes end contacts (their exits wait for
        // the next pass) but never disturb this list.
        for (var i = 0; i < _events.Count; i++)
        {
            Deliver(_events[i]);
        }

        _events.Clear();
        DeliverStays();
    }

    /// <summary>Notes the contacts that stay this pass, and which of them anyone hears, before any handler runs.</summary>
    private void TakeStanding()
    {
        if (_heardHandlerStamp != _runtime.TriggerHandlerStamp || _heardBodyStamp != _bodyStamp)
        {
            // A handler or a body came or went somewhere: every standing contact is weighed again.
            _heardHandlerStamp = _runtime.TriggerHandlerStamp;
            _heardBodyStamp = _bodyStamp;
            for (var slot = 0; slot < _contactHighWater; slot++)
            {
                if (_contacts[slot].Alive && _contacts[slot].Entered)
                {
                    NoteListeners(slot);
                }
            }
        }

        Array.Copy(_standing, _standingNow, _standing.Length);
        Array.Copy(_heard, _heardNow, _heard.Length);
    }

    /// <summary>
    /// A stay for every contact that stood when the pass began and still does, in slot order. One nobody heard
    /// then is skipped unless a handler or body has come or gone since, in which case it goes the whole way.
    /// </summary>
    private void DeliverStays()
    {
        var words = (_contactHighWater + 63) >> 6;
        for (var w = 0; w < words; w++)
        {
            var bits = _standingNow[w];
            if (_heardHandlerStamp == _runtime.TriggerHandlerStamp && _heardBodyStamp == _bodyStamp)
            {
                bits &= _heardNow[w];
            }

            while (bits != 0)
            {
                var slot = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                ref var contact = ref _contacts[slot];
                if (contact.Alive)
                {
                    Deliver(new TriggerEvent(TriggerEventKind.Stay, contact.A, contact.B, contact.BodyObjectA, contact.BodyObjectB, slot, contact.Generation));
                }
            }
        }
    }

    /// <summary>Keeps a standing contact's body objects and whether anyone on either side hears it, as of now.</summary>
    private void NoteListeners(int slot)
    {
        ref var contact = ref _contacts[slot];
        contact.BodyObjectA = BodyObjectOf(contact.ProxyA);
        contact.BodyObjectB = BodyObjectOf(contact.ProxyB);
        var heard = contact.A.GameObject.TriggerHandlerCount > 0 || contact.B.GameObject.TriggerHandlerCount > 0
            || contact.BodyObjectA is { TriggerHandlerCount: > 0 } || contact.BodyObjectB is { TriggerHandlerCount: > 0 };
        SetBit(_heard, slot, heard);
    }

    private static void SetBit(ulong[] bits, int slot, bool on)
    {
        if (on)
        {
            bits[slot >> 6] |= 1ul << slot;
        }
        else
        {
            bits[slot >> 6] &= ~(1ul << slot);
        }
    }

    /// <summary>Starts or ends the pair's contact as its two colliders now touch or not.</summary>
    private void Weigh(int pair)
    {
        ref var entry = ref _pairs[pair];
        var touching = Touching(entry.ProxyA, entry.ProxyB);
        if (touching && entry.Contact < 0)
        {
            entry.Contact = CreateContact(entry.ProxyA, entry.ProxyB);
        }
        else if (!touching && entry.Contact >= 0)
        {
            EndContact(entry.Contact);
            entry.Contact = -1;
        }
    }

    /// <summary>Pairs the collider with every trigger (and, for a trigger, every collider) whose tree box meets its own.</summary>
    private void FindPairs(int index)
    {
        ref var proxy = ref _proxies[index];
        var box = TreeBox(ref proxy);
        _candidates.Clear();
        _triggerTree.Query(box, _candidates);
        if (proxy.InTriggerTree)
        {
            _solidTree.Query(box, _candidates);
            _movingTree.Query(box, _candidates);
        }

        foreach (var other in _candidates)
        {
            if (other != index)
            {
                var key = PairKey(proxy.Id, _proxies[other].Id);
                if (!_pairByKey.ContainsKey(key))
                {
                    CreatePair(index, other, key);
                }
            }
        }
    }

    /// <summary>Ends the collider's pairs whose tree boxes no longer meet, or that hold no trigger any more.</summary>
    private void DropFarPairs(int index)
    {
        var pairs = _proxies[index].Pairs!;
        for (var p = pairs.Count - 1; p >= 0; p--)
        {
            ref var entry = ref _pairs[pairs[p]];
            ref var a = ref _proxies[entry.ProxyA];
            ref var b = ref _proxies[entry.ProxyB];
            if ((!a.InTriggerTree && !b.InTriggerTree) || !TreeBox(ref a).Overlaps(TreeBox(ref b)))
            {
                DestroyPair(pairs[p]);
            }
        }
    }

    private Aabb TreeBox(ref Proxy proxy) => TreeOf(ref proxy).FatBounds(proxy.Leaf);

    private bool Touching(int a, int b)
    {
        ref var pa = ref _proxies[a];
        ref var pb = ref _proxies[b];
        if (pa.Collider is null || pb.Collider is null || (!pa.InTriggerTree && !pb.InTriggerTree))
        {
            return false;
        }

        if (pa.Body is { simulated: false } || pb.Body is { simulated: false } || (pa.Body is not null && pa.Body == pb.Body))
        {
            return false;
        }

        return GetLayerCollision(pa.Layer, pb.Layer) && pa.Bounds.Overlaps(pb.Bounds) && Geometry.Overlaps(pa.Shape, pb.Shape);
    }

    private static long PairKey(int idA, int idB) => idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    private void CreatePair(int a, int b, long key)
    {
        if (_proxies[a].Id > _proxies[b].Id)
        {
            (a, b) = (b, a);
        }

        TakeSlot(ref _pairs, ref _freePair, ref _pairHighWater, out var slot);
        _pairs[slot] = new Pair { ProxyA = a, ProxyB = b, Key = key, Contact = -1 };
        _proxies[a].Pairs!.Add(slot);
        _proxies[b].Pairs!.Add(slot);
        _pairByKey.Add(key, slot);
    }

    private void DestroyPair(int slot)
    {
        ref var entry = ref _pairs[slot];
        if (entry.Contact >= 0)
        {
            EndContact(entry.Contact);
        }

        _proxies[entry.ProxyA].Pairs!.Remove(slot);
        _proxies[entry.ProxyB].Pairs!.Remove(slot);
        _pairByKey.Remove(entry.Key);
        entry = new Pair { NextFree = _freePair, Contact = -1 };
        _freePair = slot;
    }

    /// <summary>A new contact between two colliders (the one that entered the world first is A); returns its slot.</summary>
    private int CreateContact(int a, int b)
    {
        if (TakeSlot(ref _contacts, ref _freeContact, ref _contactHighWater, out var slot))
        {
            var words = (_contacts.Length + 63) >> 6;
            Array.Resize(ref _standing, words);
            Array.Resize(ref _heard, words);
            Array.Resize(ref _standingNow, words);
            Array.Resize(ref _heardNow, words);
        }

        ref var contact = ref _contacts[slot];
        contact.ProxyA = a;
        contact.ProxyB = b;
        contact.A = _proxies[a].Collider!;
        contact.B = _proxies[b].Collider!;
        contact.Alive = true;
        contact.Entered = false;
        _newContacts.Add(slot);
        TriggerContactCount++;
        return slot;
    }

    private void EndContact(int slot)
    {
        ref var contact = ref _contacts[slot];
        if (contact.Entered)
        {
            _pendingExits.Add(EventOf(slot, TriggerEventKind.Exit));
        }

        contact.Alive = false;
        contact.Generation++;
        contact.A = null!;
        contact.B = null!;
        contact.BodyObjectA = null;
        contact.BodyObjectB = null;
        SetBit(_standing, slot, false);
        contact.NextFree = _freeContact;
        _freeContact = slot;
        TriggerContactCount--;
    }

    /// <summary>Ends every pair of a collider leaving the world, and with them its contacts.</summary>
    private void EndPairsOf(int index)
    {
        var pairs = _proxies[index].Pairs!;
        while (pairs.Count > 0)
        {
            DestroyPair(pairs[^1]);
        }
    }

    private TriggerEvent EventOf(int slot, TriggerEventKind kind)
    {
        ref var contact = ref _contacts[slot];
        return new TriggerEvent(kind, contact.A, contact.B, BodyObjectOf(contact.ProxyA), BodyObjectOf(contact.ProxyB), slot, contact.Generation);
    }

    /// <summary>The body's object when it differs from the collider's own (it hears its children's contacts too).</summary>
    private GameObject? BodyObjectOf(int index)
    {
        ref var proxy = ref _proxies[index];
        var bodyObject = proxy.Body?.GameObject;
        return bodyObject == proxy.Object ? null : bodyObject;
    }

    private void Deliver(in TriggerEvent e)
    {
        if (e.Kind != TriggerEventKind.Exit)
        {
            ref var contact = ref _contacts[e.Contact];
            if (!contact.Alive || contact.Generation != e.Generation)
            {
                // Ended by an earlier handler of this pass before anyone heard of it.
                return;
            }

            if (e.Kind == TriggerEventKind.Enter)
            {
                contact.Entered = true;
                SetBit(_standing, e.Contact, true);
                NoteListeners(e.Contact);
            }
        }

        DispatchTo(e.A.GameObject, e.B, e.Kind);
        if (e.BodyObjectA is not null)
        {
            DispatchTo(e.BodyObjectA, e.B, e.Kind);
        }

        DispatchTo(e.B.GameObject, e.A, e.Kind);
        if (e.BodyObjectB is not null)
        {
            DispatchTo(e.BodyObjectB, e.A, e.Kind);
        }
    }

    private void DispatchTo(GameObject target, Collider2D other, TriggerEventKind kind)
    {
        if (target.TriggerHandlerCount == 0 || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not ITriggerHandler handler || !component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case TriggerEventKind.Enter: handler.OnTriggerEnter2D(other); break;
                    case TriggerEventKind.Stay: handler.OnTriggerStay2D(other); break;
                    default: handler.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception ex)
            {
                _runtime.ReportException(component, kind switch
                {
                    TriggerEventKind.Enter => "OnTriggerEnter2D",
                    TriggerEventKind.Stay => "OnTriggerStay2D",
                    _ => "OnTriggerExit2D",
                }, ex);
            }
        }
    }

    private enum TriggerEventKind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct TriggerEvent(TriggerEventKind Kind, Collider2D A, Collider2D B, GameObject? BodyObjectA, GameObject? BodyObjectB, int Contact, int Generation);

    /// <summary>A trigger and another collider whose tree boxes meet, and the contact they have while they touch.</summary>
    private struct Pair : IFreeListed
    {
        public long Key;
        public int ProxyA;
        public int ProxyB;

        /// <summary>The contact's slot while the two touch; -1 otherwise.</summary>
        public int Contact;
        public int NextFree;

        readonly int IFreeListed.NextFree => NextFree;
    }

    private struct Contact : IFreeListed
    {
        public Collider2D A;
        public Collider2D B;

        /// <summary>While it stands: the body objects its stays go to besides the colliders' own (see <see cref="BodyObjectOf"/>).</summary>
        public GameObject? BodyObjectA;
        public GameObject? BodyObjectB;
        public int ProxyA;
        public int ProxyB;
        public int Generation;
        public int NextFree;
        public bool Alive;
        public bool Entered;

        readonly int IFreeListed.NextFree => NextFree;
    }
}
