using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tintvale.Engine.Device;

/// <summary>Base of the providers: the getters, and the packed "extinfo" text built from them once for all.</summary>
public abstract class BaseInfoProvider : IInfoProvider
{
    // Not embedded in HTML, so "+" (time zones) and non-ASCII (carriers, locales) stay readable.
    private static readonly JsonWriterOptions s_extInfoOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public abstract string GetAdvertiserId();

    public abstract string GetAppPkgName();

    public abstract string GetAttribution();

    public abstract long GetAvlStorageSize();

    public abstract string GetCarrierName();

    public abstract long GetCpuCores();

    public abstract string GetDevModelName();

    public abstract string GetDevTimezone();

    public abstract string GetDevTimezoneAbv();

    public abstract string GetExtInfoVer();

    public abstract long GetExtStorageSize();

    public abstract string GetLocale();

    public abstract string GetOsVersion();

    public abstract string GetPkgInfoVerName();

    public abstract string GetPkgVerCode();

    public abstract string GetScreenDensity();

    public abstract long GetScreenHeight();

    public abstract long GetScreenWidth();

    /// <summary>The sixteen values as a JSON array, every value escaped as JSON requires and nothing removed.</summary>
    public string GetExtInfo()
    {
        var info = new Extinfo();
        info.extinfo.Add(GetExtInfoVer());
        info.extinfo.Add(GetAppPkgName());
        info.extinfo.Add(GetPkgVerCode());
        info.extinfo.Add(GetPkgInfoVerName());
        info.extinfo.Add(GetOsVersion());
        info.extinfo.Add(GetDevModelName());
        info.extinfo.Add(GetLocale());
        info.extinfo.Add(GetDevTimezoneAbv());
        info.extinfo.Add(GetCarrierName());
        info.extinfo.Add(Number(GetScreenWidth()));
        info.extinfo.Add(Number(GetScreenHeight()));
        info.extinfo.Add(GetScreenDensity());
        info.extinfo.Add(Number(GetCpuCores()));
        info.extinfo.Add(Number(GetExtStorageSize()));
        info.extinfo.Add(Number(GetAvlStorageSize()));
        info.extinfo.Add(GetDevTimezone());
        // A JSON array of strings, written directly: no serializer metadata for a list of strings.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, s_extInfoOptions))
        {
            writer.WriteStartArray();
            foreach (var item in info.extinfo)
            {
                writer.WriteStringValue(item);
            }
            writer.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    public sealed class Extinfo
    {
#pragma warning disable IDE1006 // the key name of the packed form
        public List<string> extinfo = [];
#pragma warning restore IDE1006
    }
}
