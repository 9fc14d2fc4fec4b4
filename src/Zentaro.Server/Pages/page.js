// Reloads the board once a minute, but not while the visitor is choosing in the form or the tab is hidden.
"use strict";
setInterval(function () {
  var active = document.activeElement;
  if (document.hidden || (active && active.closest && active.closest("form"))) {
    return;
  }
  window.location.reload();
}, 60000);
