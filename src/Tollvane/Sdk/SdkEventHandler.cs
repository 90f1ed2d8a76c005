namespace Tollvane.Sdk;

/// <summary>A subscriber of SDK events: the event name and its JSON object payload, on the main thread.</summary>
public delegate void SdkEventHandler(string eventName, string payloadJson);
