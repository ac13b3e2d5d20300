using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace HexPop.RewardServer.BrowserTests;

/// <summary>
/// Debian's Chromium, headless, driven through Debian's chromedriver: both paths are given, so Selenium
/// looks nothing up and downloads nothing. A fresh profile per browser, downloads into a folder of its own.
/// </summary>
public sealed class HeadlessChromium : IDisposable
{
    public const string BrowserPath = "/usr/bin/chromium";
    public const string DriverPath = "/usr/bin/chromedriver";

    private readonly string _profile = Directory.CreateTempSubdirectory("hexpop-chromium-").FullName;

    public HeadlessChromium()
    {
        if (!File.Exists(BrowserPath) || !File.Exists(DriverPath))
            throw new InvalidOperationException($"The browser tests need {BrowserPath} and {DriverPath}: install the chromium and chromium-driver packages (.ci/install does).");

        Downloads = Directory.CreateDirectory(Path.Combine(_profile, "downloads")).FullName;
        var options = new ChromeOptions { BinaryLocation = BrowserPath };
        options.AddArguments("--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync",
            "--user-data-dir=" + Path.Combine(_profile, "profile"), "--window-size=1400,1100");
        // Chromium's sandbox cannot start as root; anyone else keeps it.
        if (Environment.UserName == "root")
            options.AddArgument("--no-sandbox");
        options.AddUserProfilePreference("download.default_directory", Downloads);
        options.AddUserProfilePreference("download.prompt_for_download", false);

        ChromeDriverService service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(DriverPath)!, Path.GetFileName(DriverPath));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        Driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
        Driver.Manage().Timeouts().PageLoad = TimeSpan.FromSeconds(30);
        // Elements of the next page are looked for until it has them.
        Driver.Manage().Timeouts().ImplicitWait = TimeSpan.FromSeconds(5);
    }

    public ChromeDriver Driver { get; }

    /// <summary>Where the browser saves what it downloads.</summary>
    public string Downloads { get; }

    /// <summary>Clicks something that loads a new page, and returns once the old page is gone.</summary>
    public void ClickToLoad(By what)
    {
        IWebElement old = Driver.FindElement(By.TagName("html"));
        Driver.FindElement(what).Click();
        DateTime until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            try
            {
                _ = old.Enabled;
            }
            catch (StaleElementReferenceException)
            {
                return;
            }
            catch (UnknownErrorException e) when (e.Message.Contains("does not belong to the document", StringComparison.Ordinal))
            {
                // Chromium's other word for the same thing, when the page goes mid-question.
                return;
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException($"Clicking {what} loaded no new page.");
    }

    /// <summary>Saves a screenshot of the page when HEXPOP_OPERATOR_SCREENSHOTS names a folder (README's screenshots come from here).</summary>
    public void SaveScreenshot(string name)
    {
        if (Environment.GetEnvironmentVariable("HEXPOP_OPERATOR_SCREENSHOTS") is not { Length: > 0 } folder)
            return;
        Directory.CreateDirectory(folder);
        // The whole page in one picture: the window as tall as the page, for the shot only.
        System.Drawing.Size size = Driver.Manage().Window.Size;
        long height = (long)Driver.ExecuteScript("return document.documentElement.scrollHeight;")!;
        Driver.Manage().Window.Size = new System.Drawing.Size(size.Width, (int)Math.Clamp(height + 140, size.Height, 4000));
        Driver.GetScreenshot().SaveAsFile(Path.Combine(folder, name + ".png"));
        Driver.Manage().Window.Size = size;
    }

    /// <summary>Waits for a file to finish downloading (Chromium writes a .crdownload until then).</summary>
    public string WaitForDownload(string fileName)
    {
        string path = Path.Combine(Downloads, fileName);
        DateTime until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(path) && !File.Exists(path + ".crdownload"))
                return path;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"{fileName} was not downloaded; the folder holds: {string.Join(", ", Directory.GetFiles(Downloads).Select(Path.GetFileName))}");
    }

    public void Dispose()
    {
        Driver.Quit();
        Driver.Dispose();
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
            // Chromium may still be letting go of its profile; a leftover temporary folder is harmless.
        }
    }
}
