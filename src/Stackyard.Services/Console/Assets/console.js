"use strict";
// The operator console. The token lives only in this page's memory; every call sends it as a bearer token, so
// another site cannot make the browser act for the operator. Texts from the service are set as text, never as HTML.
(() => {
  // Null while logged out. Login fills it before its first request, since call reads it from here.
  let token = null;
  // The version the rows are compared with and published over. It goes out as baseVersion, so the
  // service can refuse a publish when another one came first.
  let activeVersion = 0;
  let activeValues = {};
  // stamped takes the highest Version from this list, so it is reloaded after a publish or
  // roll-back, together with the active values.
  let versions = [];
  // The keys the game reads, with their types, as the service lists them.
  let gameKeys = new Map();
  // What the preview's confirm button does, or null while no preview is open.
  let pending = null;

  const $ = (id) => document.getElementById(id);
  // Setting the class each time also clears the error look left by an earlier message.
  const status = (text, isError = false) => {
    $("status").textContent = text;
    $("status").className = isError ? "error" : "";
  };

  // Resolves to the parsed answer, or null for 204. Any other unsuccessful status throws, with the
  // service's own explanation as the message when it sent one.
  async function call(method, path, body) {
    const response = await fetch(path, {
      method,
      headers: Object.assign({ Authorization: `Bearer ${token}` }, body ? { "Content-Type": "application/json" } : {}),
      body: body ? JSON.stringify(body) : undefined,
    });
    if (!response.ok) {
      let detail = `${response.status} ${response.statusText}`;
      try {
        const problem = await response.json();
        detail = problem.detail || problem.title || detail;
      } catch { /* no JSON body */ }
      const error = new Error(detail);
      // The status travels with the error because login treats 401, and publishing 409,
      // differently from other failures.
      error.status = response.status;
      throw error;
    }
    return response.status === 204 ? null : response.json();
  }

  // Returns the cell so that callers can give it a class or later swap its content. A string
  // becomes plain text even when it looks like markup.
  function cell(row, content) {
    const td = row.insertCell();
    if (content instanceof Node) {
      td.append(content);
    } else {
      td.textContent = content;
    }
    return td;
  }

  function counted(n, noun) {
    return `${n} ${noun}${n === 1 ? "" : "s"}`;
  }

  // Whatever is neither boolean nor number counts as text, undefined included, which is why check
  // tests for undefined first.
  function typeOf(value) {
    return typeof value === "boolean" ? "boolean" : typeof value === "number" ? "number" : "text";
  }

  function valueInput(type, value) {
    if (type === "boolean") {
      const select = document.createElement("select");
      for (const choice of ["true", "false"]) {
        select.add(new Option(choice, choice));
      }
      // A row just switched to boolean passes undefined here and so starts at "false".
      select.value = String(value === true || value === "true");
      select.className = "value";
      return select;
    }
    const input = document.createElement("input");
    input.className = "value";
    input.type = type === "number" ? "number" : "text";
    if (type === "number") {
      // A number input steps by 1 by default, which would make the browser mark 0.5 as invalid.
      input.step = "any";
    }
    input.value = value === undefined ? "" : String(value);
    return input;
  }

  // Edit distance: the fewest single-character insertions, removals and replacements that turn a
  // into b. One row of the usual table is kept and overwritten for each character of a. For "ab"
  // and "b" the row goes from 0,1 to 1,1 to 2,1, so the distance is 1.
  function distance(a, b) {
    const row = Array.from({ length: b.length + 1 }, (_, j) => j);
    for (let i = 1; i <= a.length; i++) {
      // Holds the previous row's value one column to the left, which the loop has already
      // overwritten by the time it is needed.
      let diagonal = row[0];
      row[0] = i;
      for (let j = 1; j <= b.length; j++) {
        const above = row[j];
        row[j] = Math.min(row[j] + 1, row[j - 1] + 1, diagonal + (a[i - 1] === b[j - 1] ? 0 : 1));
        diagonal = above;
      }
    }
    return row[b.length];
  }

  // What is wrong with a key and its value for the game, or "" when nothing is.
  function check(key, value) {
    // A fresh row shows no warning until a key is typed; collectValues is what refuses an empty
    // one.
    if (key === "") {
      return "";
    }
    const known = gameKeys.get(key);
    if (!known) {
      let nearest = null;
      for (const name of gameKeys.keys()) {
        // Case is ignored for the suggestion though the lookup above is exact, so "speed" for
        // "Speed" has distance 0 and gets the hint.
        const d = distance(key.toLowerCase(), name.toLowerCase());
        // Names more than two edits away are not suggested. On a tie the name listed first stays.
        if (d <= 2 && (!nearest || d < nearest.d)) {
          nearest = { name, d };
        }
      }
      return `The game reads no key ${key}` + (nearest ? `: did you mean ${nearest.name}?` : ".");
    }
    if (value !== undefined && typeOf(value) !== known.type) {
      return `The game reads ${key} as ${known.type === "text" ? "text" : `a ${known.type}`}, not ${typeOf(value) === "text" ? "text" : `a ${typeOf(value)}`}.`;
    }
    return known.applied ? "" : `Defined for other platforms; this game does not apply ${key}.`;
  }

  function refreshCheck(row) {
    const key = row.querySelector(".key").value.trim();
    const type = row.querySelector(".type").value;
    // check looks at a value's type and not its content, so a sample of the chosen type serves,
    // even while the input is empty or half typed.
    const sample = type === "boolean" ? true : type === "number" ? 0 : "";
    row.querySelector(".check").textContent = check(key, sample);
  }

  function shown(value) {
    // Strings are shown in quotes, so the text "1" and the number 1 look different in the preview.
    return value === undefined ? "" : typeof value === "string" ? JSON.stringify(value) : String(value);
  }

  // The keys whose values differ between two configurations, in the order of the later one, then removed keys.
  function differences(before, after) {
    const changes = [];
    for (const [key, value] of Object.entries(after)) {
      if (!(key in before)) {
        changes.push({ key, before: undefined, after: value, kind: "added" });
      } else if (before[key] !== value) {
        changes.push({ key, before: before[key], after: value, kind: "changed" });
      }
    }
    for (const [key, value] of Object.entries(before)) {
      if (!(key in after)) {
        changes.push({ key, before: value, after: undefined, kind: "removed" });
      }
    }
    return changes;
  }

  // The values as the service will publish them: it sets Version above every earlier one, unless the operator's
  // own is higher, so games that check versions take every publish. The newest version holds the highest so far.
  function stamped(values) {
    const highest = Math.max(0, ...versions.map((v) => (typeof v.values.Version === "number" ? v.values.Version : 0)));
    // Follows the service's own rule: a highest value of 7.5 gives 8, and with no versions yet the
    // stamp is 1.
    const stamp = Math.floor(highest) + 1;
    // With a stamp of 5, an own Version of 5 or more stays and 4 becomes 5. The change is made in
    // a copy, so the values passed in are left alone.
    return typeof values.Version === "number" && values.Version >= stamp ? values : { ...values, Version: stamp };
  }

  // Shows what a publish or roll-back would change; nothing happens until the operator confirms.
  function preview(title, summary, given, confirmLabel, confirm) {
    // Used for display alone. The confirm action sends the unstamped values or a version number,
    // and the service sets the stamp itself.
    const after = stamped(given);
    if (after.Version !== given.Version) {
      summary += ` Version becomes ${after.Version}, above every earlier one, so games that check versions take it.`;
    }
    const changes = differences(activeValues, after);
    const body = $("diff").tBodies[0];
    body.replaceChildren();
    let flagged = 0;
    for (const c of changes) {
      const row = body.insertRow();
      row.className = c.kind;
      cell(row, c.key);
      cell(row, shown(c.before));
      cell(row, shown(c.after));
      // A removed key no longer reaches the games, so it gets no warning.
      const problem = c.kind === "removed" ? "" : check(c.key, c.after);
      if (problem !== "") {
        // Warnings are counted for the summary but do not block confirming.
        flagged++;
      }
      cell(row, problem).className = "check";
    }
    $("preview-title").textContent = title;
    $("preview-summary").textContent = `${summary} ${changes.length === 0 ? "Nothing changes." : `${counted(changes.length, "change")}` +
      (flagged > 0 ? `, ${counted(flagged, "warning")}: read them before you confirm.` : ".")}`;
    $("preview-confirm").textContent = confirmLabel;
    // Replaces the action of a preview that was still open, so the button does what the visible
    // table describes.
    pending = confirm;
    $("preview").hidden = false;
    $("preview-confirm").focus();
  }

  function closePreview() {
    pending = null;
    $("preview").hidden = true;
  }

  function addValueRow(key, value) {
    const row = $("values").tBodies[0].insertRow();
    const keyInput = document.createElement("input");
    keyInput.className = "key";
    keyInput.value = key;
    // The same limit as the service's check on key length.
    keyInput.maxLength = 100;
    const type = document.createElement("select");
    type.className = "type";
    for (const choice of ["boolean", "number", "text"]) {
      type.add(new Option(choice, choice));
    }
    // Must be set before the value input is built below, which takes its kind from here.
    type.value = typeOf(value);
    const remove = document.createElement("button");
    remove.type = "button";
    remove.textContent = "Remove";
    remove.addEventListener("click", () => row.remove());
    cell(row, keyInput);
    cell(row, type);
    const valueCell = cell(row, valueInput(type.value, value));
    cell(row, "").className = "check";
    type.addEventListener("change", () => {
      // The typed value is dropped when the type changes, because each type has its own kind of
      // input.
      valueCell.replaceChildren(valueInput(type.value, undefined));
      refreshCheck(row);
    });
    keyInput.addEventListener("input", () => refreshCheck(row));
    cell(row, remove);
    row.dataset.key = key;
    refreshCheck(row);
  }

  // Reads the rows into the object that is published and throws at the first row that cannot be
  // used. Callers run inside act, which shows the message.
  function collectValues() {
    const values = {};
    for (const row of $("values").tBodies[0].rows) {
      const key = row.querySelector(".key").value.trim();
      const type = row.querySelector(".type").value;
      const raw = row.querySelector(".value").value;
      if (key === "") {
        throw new Error("Every value needs a key.");
      }
      if (key in values) {
        throw new Error(`The key ${key} appears twice.`);
      }
      if (type === "number") {
        const number = Number(raw);
        // The blank test is needed because Number("") is 0, which would turn an empty field into a
        // published zero.
        if (raw.trim() === "" || !Number.isFinite(number)) {
          throw new Error(`${key} needs a number.`);
        }
        values[key] = number;
      } else {
        values[key] = type === "boolean" ? raw === "true" : raw;
      }
    }
    return values;
  }

  // The active version; with keepEdits the rows the operator is editing stay as they are.
  async function loadConfig(keepEdits = false) {
    // activeVersion and activeValues are updated even with keepEdits, so the kept rows are
    // compared with, and published over, the newer version.
    const active = await call("GET", "/v1/admin/config");
    activeVersion = active.version;
    activeValues = active.values;
    $("active-version").textContent = `(version ${active.version})`;
    if (keepEdits) {
      return;
    }
    $("values").tBodies[0].replaceChildren();
    for (const [key, value] of Object.entries(active.values)) {
      addValueRow(key, value);
    }
  }

  // Has to run after loadConfig: activeVersion decides which row reads "active" and which rows get
  // a roll-back button.
  async function loadVersions() {
    versions = await call("GET", "/v1/admin/config/versions");
    const body = $("versions").tBodies[0];
    body.replaceChildren();
    for (const v of versions) {
      const row = body.insertRow();
      row.dataset.version = v.version;
      if (v.restoredFrom) {
        row.className = "restored";
      }
      cell(row, String(v.version));
      // The first 19 characters end at the seconds; the fraction and the offset are cut off.
      cell(row, v.publishedAt.replace("T", " ").slice(0, 19));
      cell(row, v.note);
      if (v.version === activeVersion) {
        cell(row, "active");
      } else {
        const button = document.createElement("button");
        button.type = "button";
        button.className = "rollback";
        button.textContent = `Roll back to ${v.version}`;
        button.addEventListener("click", () => preview(`Roll back to version ${v.version}?`,
          `Games get the values of version ${v.version} as a new version, ${activeVersion + 1}; versions in between stay listed.`,
          v.values, `Roll back to ${v.version}`, async () => {
            // Just the number is sent; the service copies the stored values. It numbers the copy
            // after its own newest version, so the result can be higher than the preview said.
            const made = await call("POST", "/v1/admin/config/rollback", { version: v.version });
            await reload();
            return `Rolled back: version ${made.version} holds the values of version ${v.version}.`;
          }));
        cell(row, button);
      }
    }
  }

  async function loadCounts() {
    const counts = await call("GET", `/v1/admin/events/counts?days=${encodeURIComponent($("counts-days").value)}`);
    const body = $("counts").tBodies[0];
    body.replaceChildren();
    for (const c of counts) {
      const row = body.insertRow();
      cell(row, c.day);
      // Past the day's top names, the rest come summed in one row without a name.
      cell(row, c.name ?? `${counted(c.otherNames, "other name")}`);
      cell(row, String(c.count));
    }
  }

  async function loadPush() {
    const push = await call("GET", "/v1/admin/push");
    $("push-summary").textContent =
      `${counted(push.registered, "device")} registered, ${counted(push.connected, "game")} connected now.`;
    const body = $("push-history").tBodies[0];
    body.replaceChildren();
    for (const m of await call("GET", "/v1/admin/push/messages")) {
      const row = body.insertRow();
      cell(row, m.sentAt.replace("T", " ").slice(0, 19));
      cell(row, m.from);
      cell(row, m.title);
      cell(row, m.body);
    }
  }

  async function reload() {
    // An open preview was worked out against the old active values, so it is closed before they
    // are replaced.
    closePreview();
    await loadConfig();
    await loadVersions();
    await loadCounts();
    await loadPush();
  }

  // Runs an operator action and puts its outcome in the status line: the returned text, or the
  // error's message. Being awaited inside the try, a failure at any step of the work ends up here.
  async function act(work) {
    try {
      status(await work());
    } catch (e) {
      status(e.message, true);
    }
  }

  $("login-form").addEventListener("submit", (event) => {
    // Without this the browser would submit the form and load a page, losing the token held in
    // memory.
    event.preventDefault();
    token = $("token").value;
    $("token").value = "";
    act(async () => {
      try {
        await call("GET", "/v1/admin/session");
      } catch (e) {
        // Any failure drops the token, but 401 alone is reported as a wrong one; a network error
        // keeps its own message.
        token = null;
        throw e.status === 401 ? new Error("Wrong operator token.") : e;
      }
      const keys = await call("GET", "/v1/admin/config/keys");
      // Filled before reload builds the rows, since check would otherwise report each key as one
      // the game does not read.
      gameKeys = new Map(keys.keys.map((k) => [k.key, k]));
      $("login").hidden = true;
      $("console").hidden = false;
      $("logout").hidden = false;
      await reload();
      return "Logged in.";
    });
  });

  $("logout").addEventListener("click", () => {
    token = null;
    versions = [];
    activeValues = {};
    closePreview();
    // Clears what the operator saw from the page as well, since hiding the console leaves the rows
    // in the document.
    for (const table of ["values", "versions", "counts", "push-history"]) {
      $(table).tBodies[0].replaceChildren();
    }
    $("console").hidden = true;
    $("logout").hidden = true;
    $("login").hidden = false;
    $("token").focus();
    status("Logged out.");
  });

  $("add-value").addEventListener("click", () => addValueRow("", ""));

  // Collects the rows once and hands them to the confirm action, so edits made while the preview
  // is open are not part of that publish.
  function reviewPublish(summary) {
    const values = collectValues();
    preview(`Publish version ${activeVersion + 1}?`, summary, values, "Publish", async () => {
      try {
        const made = await call("POST", "/v1/admin/config/versions",
          { values, note: $("note").value, baseVersion: activeVersion });
        $("note").value = "";
        await reload();
        return `Published version ${made.version}.`;
      } catch (e) {
        if (e.status !== 409) {
          throw e;
        }
        // Someone published meanwhile: the edits stay, compared now with what is active.
        await loadConfig(true);
        await loadVersions();
        // Opens a new preview against the version just loaded. If version 5 was being published
        // over 4 and someone else stored 5 first, activeVersion is now 5 and this preview offers
        // version 6.
        reviewPublish(`Version ${activeVersion} was published meanwhile. Your edits are kept; these are their differences from it.`);
        // Thrown although the new preview is open, so that act shows the outcome as an error and
        // not as a publish.
        throw new Error(`Not published: version ${activeVersion} was published meanwhile. Check the differences and publish again.`);
      }
    });
  }

  $("publish").addEventListener("click", () => act(async () => {
    reviewPublish("Games fetch these values at their next start.");
    return "Review the changes, then publish.";
  }));

  $("preview-confirm").addEventListener("click", () => act(async () => {
    const confirm = pending;
    // Closed before the action runs: a second click then finds nothing pending, and a preview that
    // the action opens itself after a conflict stays visible.
    closePreview();
    return confirm ? await confirm() : "";
  }));

  $("preview-cancel").addEventListener("click", () => {
    closePreview();
    status("Nothing was changed.");
  });

  const refreshCounts = () => act(async () => {
    await loadCounts();
    return "Counts refreshed.";
  });
  $("counts-days").addEventListener("change", refreshCounts);
  $("refresh-counts").addEventListener("click", refreshCounts);

  $("push-form").addEventListener("submit", (event) => {
    event.preventDefault();
    act(async () => {
      const sent = await call("POST", "/v1/admin/push/messages",
        { from: $("push-from").value, title: $("push-title").value, body: $("push-body").value });
      // Cleared once the send has succeeded, so a failed message can be sent again without
      // retyping. The sender's name stays for the next one.
      $("push-title").value = "";
      $("push-body").value = "";
      await loadPush();
      return `Message ${sent.id} sent to ${sent.streams} connected ${sent.streams === 1 ? "game" : "games"}.`;
    });
  });
})();
