namespace Engine;

/// <summary>Told by the engine's serializer before an object is written and after it was filled from data.</summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}
