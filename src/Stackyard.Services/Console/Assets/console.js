"use strict";
// The operator console. The token lives only in this page's memory; every call sends it as a bearer token, so
// another site cannot make the browser act for the operator. Texts from the service are set as text, never as HTML.
(() => {
  let token = null;
  let activeVersion = 0;

  const $ = (id) => document.getElementById(id);
  const status = (text, isError = false) => {
    $("status").textContent = text;
    $("status").className = isError ? "error" : "";
  };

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
      error.status = response.status;
      throw error;
    }
    return response.status === 204 ? null : response.json();
  }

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

  function typeOf(value) {
    return typeof value === "boolean" ? "boolean" : typeof value === "number" ? "number" : "text";
  }

  function valueInput(type, value) {
    if (type === "boolean") {
      const select = document.createElement("select");
      for (const choice of ["true", "false"]) {
        select.add(new Option(choice, choice));
      }
      select.value = String(value === true || value === "true");
      select.className = "value";
      return select;
    }
    const input = document.createElement("input");
    input.className = "value";
    input.type = type === "number" ? "number" : "text";
    if (type === "number") {
      input.step = "any";
    }
    input.value = value === undefined ? "" : String(value);
    return input;
  }

  function addValueRow(key, value) {
    const row = $("values").tBodies[0].insertRow();
    const keyInput = document.createElement("input");
    keyInput.className = "key";
    keyInput.value = key;
    keyInput.maxLength = 100;
    const type = document.createElement("select");
    type.className = "type";
    for (const choice of ["boolean", "number", "text"]) {
      type.add(new Option(choice, choice));
    }
    type.value = typeOf(value);
    const remove = document.createElement("button");
    remove.type = "button";
    remove.textContent = "Remove";
    remove.addEventListener("click", () => row.remove());
    cell(row, keyInput);
    cell(row, type);
    const valueCell = cell(row, valueInput(type.value, value));
    type.addEventListener("change", () => valueCell.replaceChildren(valueInput(type.value, undefined)));
    cell(row, remove);
    row.dataset.key = key;
  }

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

  async function loadConfig() {
    const active = await call("GET", "/v1/admin/config");
    activeVersion = active.version;
    $("active-version").textContent = `(version ${active.version})`;
    $("values").tBodies[0].replaceChildren();
    for (const [key, value] of Object.entries(active.values)) {
      addValueRow(key, value);
    }
  }

  async function loadVersions() {
    const versions = await call("GET", "/v1/admin/config/versions");
    const body = $("versions").tBodies[0];
    body.replaceChildren();
    for (const v of versions) {
      const row = body.insertRow();
      row.dataset.version = v.version;
      if (v.restoredFrom) {
        row.className = "restored";
      }
      cell(row, String(v.version));
      cell(row, v.publishedAt.replace("T", " ").slice(0, 19));
      cell(row, v.note);
      if (v.version === activeVersion) {
        cell(row, "active");
      } else {
        const button = document.createElement("button");
        button.type = "button";
        button.className = "rollback";
        button.textContent = `Roll back to ${v.version}`;
        button.addEventListener("click", () => act(async () => {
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
    const push = await call("GET", "/v1/admin/push");
    $("push-summary").textContent =
      `${counted(push.registered, "device")} registered, ${counted(push.connected, "game")} connected now.`;
  }

  async function reload() {
    await loadConfig();
    await loadVersions();
    await loadCounts();
  }

  async function act(work) {
    try {
      status(await work());
    } catch (e) {
      status(e.message, true);
    }
  }

  $("login-form").addEventListener("submit", (event) => {
    event.preventDefault();
    token = $("token").value;
    $("token").value = "";
    act(async () => {
      try {
        await call("GET", "/v1/admin/session");
      } catch (e) {
        token = null;
        throw e.status === 401 ? new Error("Wrong operator token.") : e;
      }
      $("login").hidden = true;
      $("console").hidden = false;
      await reload();
      return "Logged in.";
    });
  });

  $("add-value").addEventListener("click", () => addValueRow("", ""));

  $("publish").addEventListener("click", () => act(async () => {
    const made = await call("POST", "/v1/admin/config/versions",
      { values: collectValues(), note: $("note").value, baseVersion: activeVersion });
    $("note").value = "";
    await reload();
    return `Published version ${made.version}.`;
  }));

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
      $("push-title").value = "";
      $("push-body").value = "";
      return `Message ${sent.id} sent to ${sent.streams} connected ${sent.streams === 1 ? "game" : "games"}.`;
    });
  });
})();
