namespace Digsite.Engine;

public sealed partial class Scene
{
    private readonly List<IInputDriver> inputDrivers = new();

    /// <summary>True while some driver plays the scene's input; a front end may then leave the input model alone.</summary>
    public bool InputDriven => inputDrivers.Count > 0;

    /// <summary>Adds a driver asked at the start of every frame, after those added before it. Adding one twice does nothing.</summary>
    public void AddInputDriver(IInputDriver driver)
    {
        if (!inputDrivers.Contains(driver)) inputDrivers.Add(driver);
    }

    public void RemoveInputDriver(IInputDriver driver) => inputDrivers.Remove(driver);

    private void DriveInput()
    {
        // By index: a driver may remove itself (its component switched off) while it drives.
        for (int i = 0; i < inputDrivers.Count; i++) inputDrivers[i].DriveInput(Input);
    }
}
