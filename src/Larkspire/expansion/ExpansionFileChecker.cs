/*
 * Runs the first scene's check from the loader's events. OnCreated closes the panels and
 * subscribes to their buttons; OnStarted then gets a loader, subscribes to it and asks for the
 * check, or goes straight to the next scene when there is no loader. The handlers swap panels as
 * events arrive, and DownloadMissingFiles runs the loader's routine while OnUpdate shows its
 * progress. LoadApplication and QuitApplication share _leaving, so whichever comes first blocks
 * the other. OnDestroyed undoes the subscriptions.
 */
using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;

namespace Larkspire.Expansion;

/// <summary>
/// The first scene's check that the books the app needs are on the computer. With nothing to fetch it goes on
/// to <see cref="sceneToLoad"/> at once; otherwise its panels offer the download, show it under way, confirm it,
/// or explain why it cannot be done.
/// </summary>
public sealed class ExpansionFileChecker : Component
{
    public const string KStorageErrorTitleText = "Not enough storage space";
    public const string KStorageErrorBodyText = "Additional resources need to be downloaded.\n\nLooks like you'll need to clear some storage space on your device before you can download this content";
    public const string KOSErrorTitleText = "Cannot reach the book server";
    public const string KOSErrorBodyText = "Additional resources need to be downloaded.\n\nIt looks like this device cannot get them from the book server, or what it sent was not right. Without this, you cannot download additional files. Please resolve this, and try again.";
    public const string KDownloadNeededText = "Additional resources need to be downloaded. Please ensure your device is connected to the internet and press 'Download Now'.\n\nThis is a large download, we recommend using a WiFi connection";
    public const string KNoDownloadNeededText = "All Larkspire content has been downloaded to your device.";
    public const string KNoSceneError = "No valid scene set to transition to, check the spelling is correct in the inspector field and make sure the scene has been added to the build list";

    /// <summary>
    /// ExpansionSceneBuilder builds its animator controllers from these two constants, so the names
    /// set here match the ones its transitions wait for.
    /// </summary>
    public const string KOpenTrigger = "Open";
    public const string KShowBool = "Show";

    public string androidPublicKey = "";
    public string sceneToLoad = "";

    public AdditionalResourcesPanel? additionalResourcesPanel;
    public DownloadCompletePanel? downloadCompletePanel;
    public ErrorPanel? errorPanel;
    public DownloadLaterPanel? downloadLaterPanel;
    public DownloadingResourcesPanel? downloadingResourcesPanel;

    public Animator? ErrorbarAnim;
    public Animator? Animation;

    private IExpansionFileLoader? _loader;
    /// <summary>
    /// Set once the loader reports missing files, and not cleared again. It tells
    /// HandleDownloadComplete whether the user saw an offer and is due a confirmation, or nothing
    /// was missing and the scene can change at once.
    /// </summary>
    private bool _isDownloadRequired;
    private bool _isDownloading;
    private bool _leaving;

    public void CheckForDownloadedFiles() => _loader?.CheckForDownloadedFiles();

    public void DownloadMissingFiles()
    {
        if (_loader is null || _leaving)
        {
            return;
        }

        // A second press restarts the download instead of running two routines side by side. The
        // flag and the panel are set before the routine starts, so that an event it raises finds
        // them set and StopDownloading can undo them.
        StopAllRoutines();
        _isDownloading = true;
        downloadingResourcesPanel?.Open();
        StartRoutine(_loader.DownloadFiles());
    }

    public void QuitApplication()
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        Application.Quit();
    }

    protected override void OnCreated()
    {
        if (additionalResourcesPanel is { } additional)
        {
            additional.Init(this);
            additional.Close();
            additional.DownloadPressed += DownloadMissingFiles;
            additional.QuitApplicationPressed += QuitApplication;
        }

        // These two panels get their Init when they are opened, in HandleDownloadComplete and
        // OpenDownloadLater.
        downloadCompletePanel?.Close();
        downloadLaterPanel?.Close();
        downloadingResourcesPanel?.Init(this);
        downloadingResourcesPanel?.Close();
        if (errorPanel is { } error)
        {
            error.Close();
            error.QuitApplicationPressed += QuitApplication;
        }

        if (downloadCompletePanel is not null)
        {
            downloadCompletePanel.StartApplicationPressed += LoadApplication;
        }

        if (downloadLaterPanel is not null)
        {
            // Here DownloadPressed means going on without the download, so it leads to
            // LoadApplication and not to DownloadMissingFiles.
            downloadLaterPanel.DownloadPressed += LoadApplication;
        }
    }

    protected override void OnStarted()
    {
        _loader = ExpansionFileLoaders.Create(World);
        if (_loader is null)
        {
            LoadApplication();
            return;
        }

        _loader.Init(androidPublicKey);
        _loader.StorageErrorOccured += HandleStorageError;
        _loader.OSErrorOccured += HandleOSError;
        _loader.DownloadRequired += HandleDownloadRequired;
        _loader.DownloadComplete += HandleDownloadComplete;
        _loader.CheckForDownloadedFiles();
    }

    protected override void OnUpdate()
    {
        // Progress is null while no download runs; the panel is then left as it was.
        if (_isDownloading && _loader?.Progress is { } progress)
        {
            downloadingResourcesPanel?.ShowProgress(progress);
        }
    }

    protected override void OnDestroyed()
    {
        if (additionalResourcesPanel is { } additional)
        {
            additional.DownloadPressed -= DownloadMissingFiles;
            additional.QuitApplicationPressed -= QuitApplication;
        }

        if (errorPanel is not null)
        {
            errorPanel.QuitApplicationPressed -= QuitApplication;
        }

        if (downloadCompletePanel is not null)
        {
            downloadCompletePanel.StartApplicationPressed -= LoadApplication;
        }

        if (downloadLaterPanel is not null)
        {
            downloadLaterPanel.DownloadPressed -= LoadApplication;
        }

        // Null when no loader was created. The handlers are removed before Dispose, so disposing
        // cannot call back into this component.
        if (_loader is not null)
        {
            _loader.StorageErrorOccured -= HandleStorageError;
            _loader.OSErrorOccured -= HandleOSError;
            _loader.DownloadRequired -= HandleDownloadRequired;
            _loader.DownloadComplete -= HandleDownloadComplete;
            (_loader as IDisposable)?.Dispose();
        }
    }

    private void HandleDownloadRequired()
    {
        _isDownloadRequired = true;
        ErrorbarAnim?.SetTrigger(KOpenTrigger);
        if (additionalResourcesPanel is { } panel)
        {
            if (panel.statusText is not null)
            {
                panel.statusText.Text = KDownloadNeededText;
            }

            panel.Open();
        }

        OpenDownloadLater();
        Animation?.SetBool(KShowBool, true);
    }

    private void HandleDownloadComplete()
    {
        if (!_isDownloadRequired)
        {
            LoadApplication();
            return;
        }

        StopDownloading();
        additionalResourcesPanel?.Close();
        downloadLaterPanel?.Close();
        // KShowBool is not set here: _isDownloadRequired is true only after
        // HandleDownloadRequired, which sets it.
        if (downloadCompletePanel is { } panel)
        {
            panel.Init(this);
            if (panel.statusText is not null)
            {
                panel.statusText.Text = KNoDownloadNeededText;
            }

            panel.Open();
        }
    }

    /// <summary>
    /// The loader's own text is not displayed; both error handlers pass a fixed title and body.
    /// </summary>
    private void HandleOSError(string text) => ShowErrorPanel(KOSErrorTitleText, KOSErrorBodyText);

    private void HandleStorageError(string text) => ShowErrorPanel(KStorageErrorTitleText, KStorageErrorBodyText);

    /// <summary>
    /// May show the first panel, when the check itself fails, or follow a started download. It
    /// therefore clears the download display and also sets the trigger and the bool, which
    /// HandleDownloadRequired may not have done.
    /// </summary>
    private void ShowErrorPanel(string header, string body)
    {
        StopDownloading();
        additionalResourcesPanel?.Close();
        ErrorbarAnim?.SetTrigger(KOpenTrigger);
        if (errorPanel is { } panel)
        {
            if (panel.headerText is not null)
            {
                panel.headerText.Text = header;
            }

            if (panel.statusText is not null)
            {
                panel.statusText.Text = body;
            }

            panel.Init(this);
            panel.Open();
        }

        OpenDownloadLater();
        Animation?.SetBool(KShowBool, true);
    }

    private void OpenDownloadLater()
    {
        downloadLaterPanel?.Init(this);
        downloadLaterPanel?.Open();
    }

    /// <summary>
    /// Resets the display and not the routine, which by its contract raises an event once the
    /// fetching is over.
    /// </summary>
    private void StopDownloading()
    {
        _isDownloading = false;
        downloadingResourcesPanel?.Close();
    }

    private void LoadApplication()
    {
        if (_leaving)
        {
            return;
        }

        if (string.IsNullOrEmpty(sceneToLoad) || !World.Scenes.IsRegistered(sceneToLoad))
        {
            Log.Error(KNoSceneError);
            return;
        }

        // Set after the name check, so a bad name leaves the buttons working, and before the
        // asynchronous load, so a second press while it runs does not load the scene twice.
        _leaving = true;
        World.Scenes.LoadSceneAsync(sceneToLoad);
        World.Scenes.UnloadSceneAsync(GameObject.Scene.Name);
    }
}
