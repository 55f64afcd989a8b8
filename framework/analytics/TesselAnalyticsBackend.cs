using System.Text;
using Newtonsoft.Json;
using Norrow.Wendry.Network;
using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Analytics;

/// <summary>
/// Posts one event to the analytics service: a compact JSON array holding one object whose members are the
/// parameters in order, each named key + postfix, sent as UTF-8 plain text.
/// </summary>
public sealed class TesselAnalyticsBackend : IAnalyticsBackend
{
    private static readonly UTF8Encoding Utf8WithoutMark = new(false);

    private readonly AnalyticsConfig _config;
    private readonly IRequestResponseManager<HttpRequestMessage, HttpResponseMessage> _httpManagerNew;

    // Created with its own settings so that a program-wide default cannot change the wire format.
    private readonly JsonSerializer _serializer = JsonSerializer.Create(new JsonSerializerSettings { Formatting = Formatting.None });

    public TesselAnalyticsBackend(AnalyticsConfig config, IRequestResponseManager<HttpRequestMessage, HttpResponseMessage> httpManager)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _httpManagerNew = httpManager ?? throw new ArgumentNullException(nameof(httpManager));
    }

    public ITesselTask RegisterEvent(IAnalyticsEvent iEvent)
    {
        if (iEvent == null) throw new ArgumentNullException("iEvent can not be null!");
        return RegisterAsync(iEvent);
    }

    private async ITesselTask RegisterAsync(IAnalyticsEvent iEvent)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, _config.EndpointUrl)
        {
            Content = new StringContent(Serialize(iEvent), Encoding.UTF8, "text/plain"),
        };

        var response = await _httpManagerNew.RegisterRequest(request, CancellationToken.None);

        if (response.IsSuccessStatusCode || (response.StatusCode == 0 && _config.ZeroCodeIsSuccess)) return;
        throw new UnexpectedServerResponseException(
            $"Status: {HttpUtils.StatusName(response.StatusCode)} {HttpUtils.AsyncContentAsText(response)}");
    }

    private string Serialize(IAnalyticsEvent iEvent)
    {
        var wire = new OrderedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var parameter in iEvent.EventParameters.Values)
        {
            // Add refuses a wire name that two parameters share (x with "/s" next to x/s with none).
            wire.Add(parameter.Key + parameter.Postfix, parameter.Value);
        }
        using var bytes = new MemoryStream();
        using (var writer = new StreamWriter(bytes, Utf8WithoutMark, leaveOpen: true))
        {
            _serializer.Serialize(writer, new object[] { wire });
        }
        return Utf8WithoutMark.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
    }
}
