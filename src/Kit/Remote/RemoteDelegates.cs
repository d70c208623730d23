namespace CityFare.Kit.Remote;

/// <summary>Subscriber of the configuration-applied notification: a document (fetched, stored or packaged) has been applied.</summary>
public delegate void OnPopulateRkAdsParm();
