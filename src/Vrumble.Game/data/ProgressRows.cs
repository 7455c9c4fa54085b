using SQLite;

namespace Vrumble.Game;

/// <summary>
/// The row writes that go with a change of stars, each run inside the change's transaction. Every
/// write changes only the column it means to change, from the row as it is now (never a whole record
/// read earlier), so a purchase cannot undo what a win wrote and the other way round.
/// </summary>
public static class ProgressRows
{
    /// <summary>
    /// A track bought for <paramref name="price"/>: free from now on, and open — paying is a way in of its
    /// own. Refused (the whole change with it) when the track no longer costs exactly that price.
    /// </summary>
    public static void BuyTrack(SQLiteConnection db, int pk, int price)
    {
        int changed = db.Execute(
            "UPDATE Tracks SET Cost=0, TrackStatus=CASE TrackStatus WHEN 'Close' THEN 'Open' ELSE TrackStatus END WHERE PK=? AND Cost=? AND Cost>0",
            pk, price);
        if (changed != 1) throw new ProgressRefused($"track {pk} is no longer on offer for {price} stars");
    }

    /// <summary>A part bought for <paramref name="price"/> is owned for good; refused when it no longer costs exactly that.</summary>
    public static void BuyPart(SQLiteConnection db, string carPartType, string carPartName, int price)
    {
        int changed = db.Execute(
            "UPDATE CarPartsParameters SET CarPartPrice=0 WHERE CarPartType=? AND CarPartName=? AND CarPartPrice=? AND CarPartPrice>0",
            carPartType, carPartName, price);
        if (changed != 1) throw new ProgressRefused($"part {carPartType}/{carPartName} is no longer on offer for {price} stars");
    }

    /// <summary>A closed track becomes open; an open or completed one stays as it is.</summary>
    public static void OpenTrack(SQLiteConnection db, int pk) =>
        db.Execute("UPDATE Tracks SET TrackStatus='Open' WHERE PK=? AND TrackStatus='Close'", pk);

    public static void CompleteTrack(SQLiteConnection db, int pk) =>
        db.Execute("UPDATE Tracks SET TrackStatus='Completed' WHERE PK=?", pk);

    /// <summary>A bonus track played to its end is not offered again.</summary>
    public static void DeactivateTrack(SQLiteConnection db, int pk) =>
        db.Execute("UPDATE Tracks SET isActive=0 WHERE PK=?", pk);

    /// <summary>The active bonus track that a win on track number <paramref name="trackNumber"/> offers, or 0.</summary>
    public static int BonusTrackFor(SQLiteConnection db, int trackNumber) =>
        db.ExecuteScalar<int>("SELECT PK FROM Tracks WHERE TrackNumber=? AND TrackType='Bonus' AND isActive=1 ORDER BY PK LIMIT 1", trackNumber);
}
