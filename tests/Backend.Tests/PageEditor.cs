using System.Globalization;

namespace Backend.Tests;

/// <summary>The page's configuration editor used through its own fields and buttons, as the maker would.</summary>
public static class PageEditor
{
    /// <summary>Sets one level entry to a single group of zombies (and the runners' speed, when given), saves, and gives the page's message.</summary>
    public static string Edit(ChromiumSession page, int entry, int start, int count, int type, int nameLength, double? runnerSpeed = null)
    {
        string N(double v) => v.ToString(CultureInfo.InvariantCulture);
        return page.Evaluate($$"""
            (async () => {
              const $ = id => document.getElementById(id);
              $("edit-message").textContent = "";
              $("edit-entry").value = "{{entry}}"; $("edit-entry").dispatchEvent(new Event("change"));
              $("edit-start").value = "{{start}}";
              for (const b of [...document.querySelectorAll("#edit-groups .group button")]) b.click();
              $("edit-add").click();
              const g = document.querySelector("#edit-groups .group");
              g.querySelector(".g-count").value = "{{count}}"; g.querySelector(".g-type").value = "{{type}}"; g.querySelector(".g-length").value = "{{nameLength}}";
              {{(runnerSpeed is { } speed ? $"$(\"edit-runnerSpeed\").value = \"{N(speed)}\";" : "")}}
              $("edit-save").click();
              for (let t = 0; t < 20000 && !$("edit-message").textContent; t += 50) await new Promise(r => setTimeout(r, 50));
              return $("edit-message").textContent;
            })()
            """).GetString()!;
    }
}
