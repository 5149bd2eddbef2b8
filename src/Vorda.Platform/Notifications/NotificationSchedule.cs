namespace Vorda.Platform.Notifications;

/// <summary>
/// Notifications waiting for their fire time, one per id. Due ones are taken in fire-time order
/// (ties in the order they were scheduled). Main thread only.
/// </summary>
public sealed class NotificationSchedule
{
    private readonly List<Entry> _entries = [];
    private long _sequence;

    public int Count => _entries.Count;

    /// <summary>Schedules under <paramref name="id"/>, replacing what was scheduled under it.</summary>
    public void Set(int id, string channel, DeviceNotification notification)
    {
        Remove(id);
        _entries.Add(new Entry(new NotificationReport(id, channel, notification), _sequence++));
    }

    public bool Remove(int id)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Report.Id != id) continue;
            _entries.RemoveAt(i);
            return true;
        }
        return false;
    }

    public void Clear() => _entries.Clear();

    public NotificationReport? Find(int id)
    {
        foreach (var e in _entries)
            if (e.Report.Id == id) return e.Report;
        return null;
    }

    /// <summary>Moves every entry due at <paramref name="now"/> into <paramref name="due"/>, earliest first.</summary>
    public void TakeDue(DateTime now, List<NotificationReport> due)
    {
        due.Clear();
        while (true)
        {
            var best = -1;
            for (var i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Report.Notification.FireTime > now) continue;
                if (best < 0 || IsEarlier(e, _entries[best])) best = i;
            }
            if (best < 0) return;
            due.Add(_entries[best].Report);
            _entries.RemoveAt(best);
        }
    }

    private static bool IsEarlier(Entry a, Entry b)
    {
        var c = a.Report.Notification.FireTime.CompareTo(b.Report.Notification.FireTime);
        return c < 0 || (c == 0 && a.Sequence < b.Sequence);
    }

    private readonly record struct Entry(NotificationReport Report, long Sequence);
}
