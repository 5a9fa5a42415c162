// The admin page: the token lives in this page only, sent as a bearer header, never stored.
"use strict";

/**
 * Deletes append "/" and an id to the first two paths. The feed is only read, and call() compares
 * the path with this exact string to leave the token out.
 */
const api = "/api/admin/notices";
const comments = "/api/admin/comments";
const feed = "/api/bullet/queryBullet";
let token = "";

const $ = id => document.getElementById(id);

function say(text, isError) {
  $("status").textContent = text;
  $("status").className = isError ? "error" : "";
}

/**
 * Resolves to the reply's data only when its JSON code is 0; anything else throws, and the callers
 * show the message. A body that is not JSON is turned into the same shape: a 502 with an HTML page
 * becomes code 502 with the status text, or "refused with code 502" when that text is empty.
 */
async function call(method, path, body) {
  const headers = path === feed ? {} : { Authorization: "Bearer " + token };
  if (body !== undefined) headers["Content-Type"] = "application/json";
  const response = await fetch(path, { method, headers, body: body === undefined ? undefined : JSON.stringify(body) });
  let reply;
  try { reply = await response.json(); } catch { reply = { code: response.status, msg: response.statusText }; }
  if (reply.code !== 0) throw new Error(reply.msg || "refused with code " + reply.code);
  return reply.data;
}

/**
 * Set as textContent, so markup inside a player's comment shows as plain characters and never
 * becomes part of the page.
 */
function cell(row, text, className) {
  const td = row.insertCell();
  td.textContent = text;
  if (className) td.className = className;
  return td;
}

function pictures(row, notice) {
  const td = row.insertCell();
  for (const address of [notice.smallImg, notice.bigImg]) {
    if (!address) continue;
    const img = document.createElement("img");
    img.src = address;
    img.alt = address;
    td.appendChild(img);
  }
}

function deleteButton(onClick) {
  const button = document.createElement("button");
  button.textContent = "Delete";
  button.addEventListener("click", onClick);
  return button;
}

async function refresh() {
  // Notices go first because their request carries the token: a refused one throws here, before
  // the feed, which is asked without it.
  await refreshNotices();
  await refreshComments();
}

async function refreshComments() {
  const body = $("comments");
  body.replaceChildren();
  for (const comment of await call("GET", feed)) {
    const row = body.insertRow();
    row.dataset.id = comment.id;
    cell(row, String(comment.id));
    cell(row, comment.content, "comment");
    row.insertCell().appendChild(deleteButton(() => remove("comment", comment.content, comments, comment.id, refreshComments)));
  }
}

// Asks first, deletes, says so and shows the list again; "what" is "notice" or "comment".
async function remove(what, label, path, id, refresh) {
  if (!confirm("Delete the " + what + " \"" + label + "\"?")) return;
  try {
    await call("DELETE", path + "/" + id);
    say("Deleted " + what + " " + id + ".");
    // The parameter hides the page-wide refresh(), so only the table the row came from is
    // reloaded. It runs after the message, so "The board is empty." or a reload error replaces it.
    await refresh();
  } catch (e) {
    say(e.message, true);
  }
}

async function refreshNotices() {
  // Fetched before the old rows are cleared, so a failed request leaves the table as it was.
  const notices = await call("GET", api);
  const body = $("notices");
  body.replaceChildren();
  for (const notice of notices) {
    const row = body.insertRow();
    row.dataset.id = notice.id;
    cell(row, String(notice.id));
    cell(row, notice.title, "title");
    cell(row, notice.content, "content");
    pictures(row, notice);
    row.insertCell().appendChild(deleteButton(() => remove("notice", notice.title, api, notice.id, refreshNotices)));
  }
  if (notices.length === 0) say("The board is empty.");
}

$("signin").addEventListener("submit", async event => {
  event.preventDefault();
  token = $("token").value.trim();
  try {
    // Loading the lists is the token check; there is no separate sign-in request.
    await refresh();
    $("board").hidden = false;
    say("Signed in.");
  } catch (e) {
    $("board").hidden = true;
    say(e.message, true);
  }
});

$("add").addEventListener("submit", async event => {
  event.preventDefault();
  const notice = {
    title: $("title").value,
    content: $("content").value,
    smallImg: $("smallImg").value,
    bigImg: $("bigImg").value,
  };
  try {
    const id = await call("POST", api, notice);
    // Reset only after the server accepted the notice, so a refused one keeps its fields for
    // another try.
    $("add").reset();
    say("Added notice " + id + ".");
    await refreshNotices();
  } catch (e) {
    say(e.message, true);
  }
});
