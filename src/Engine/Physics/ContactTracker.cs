namespace Engine.Physics;

/// <summary>
/// The contacts one part of the physics world owns (free bodies, or one consist), keyed by the
/// pair of collider ids. A pass stamps every pair it still sees; pairs left unstamped have ended.
/// </summary>
internal sealed class ContactTracker
{
    private readonly List<Pair> pairs = new(32);
    private readonly Dictionary<long, int> index = new(32);

    public int Count => pairs.Count;

    public static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Marks the pair as seen in this pass; true when it is a new contact.</summary>
    public bool Touch(Collider a, Collider b, bool trigger, int stamp)
    {
        long key = Key(a, b);
        if (index.TryGetValue(key, out int i))
        {
            Pair p = pairs[i];
            p.Stamp = stamp;
            pairs[i] = p;
            return false;
        }

        index[key] = pairs.Count;
        pairs.Add(new Pair { A = a, B = b, Trigger = trigger, Stamp = stamp });
        return true;
    }

    public bool Has(Collider a, Collider b) => index.ContainsKey(Key(a, b));

    /// <summary>The stamp the pair last got, or -1 when it is not in contact.</summary>
    public int StampOf(Collider a, Collider b) => index.TryGetValue(Key(a, b), out int i) ? pairs[i].Stamp : -1;

    /// <summary>Keeps every contact of one collider alive through this pass (a sleeping body).</summary>
    public void Refresh(Collider c, int stamp)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            Pair p = pairs[i];
            if (p.A == c || p.B == c)
            {
                p.Stamp = stamp;
                pairs[i] = p;
            }
        }
    }

    /// <summary>Ends the contacts of one kind that this pass did not see.</summary>
    public void EndPass(int stamp, bool triggers, ContactEvents events)
    {
        int i = 0;
        while (i < pairs.Count)
        {
            Pair p = pairs[i];
            if (p.Trigger == triggers && p.Stamp != stamp)
            {
                if (triggers)
                {
                    events.TriggerExit(p.A, p.B);
                }
                else
                {
                    events.CollisionExit(p.A, p.B);
                }

                RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>Forgets every contact of a collider, with no notification.</summary>
    public void Drop(Collider c)
    {
        int i = 0;
        while (i < pairs.Count)
        {
            if (pairs[i].A == c || pairs[i].B == c)
            {
                RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    public void Clear()
    {
        pairs.Clear();
        index.Clear();
    }

    /// <summary>Copies the solid contacts into a list (A side, B side), for tests of the pair's distance.</summary>
    public void CollectSolid(List<(Collider A, Collider B)> into)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            if (!pairs[i].Trigger)
            {
                into.Add((pairs[i].A, pairs[i].B));
            }
        }
    }

    private void RemoveAt(int i)
    {
        index.Remove(Key(pairs[i].A, pairs[i].B));
        int last = pairs.Count - 1;
        if (i != last)
        {
            Pair moved = pairs[last];
            pairs[i] = moved;
            index[Key(moved.A, moved.B)] = i;
        }

        pairs.RemoveAt(last);
    }

    private struct Pair
    {
        public Collider A;
        public Collider B;
        public bool Trigger;
        public int Stamp;
    }
}
